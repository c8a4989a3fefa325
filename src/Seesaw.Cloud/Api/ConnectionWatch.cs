using System.Diagnostics.Metrics;

namespace Seesaw.Cloud.Api;

/// <summary>
/// Says in the log when connections are refused for the connection limit: at most once a minute,
/// with how many were refused since, instead of Kestrel's line for every one, which a client that
/// keeps opening connections could use to flood the log.
/// </summary>
internal sealed class ConnectionWatch : IHostedService, IDisposable
{
    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly long? _limit;
    private readonly MeterListener _listener = new();
    private readonly Lock _gate = new();
    private DateTimeOffset _loggedAt = DateTimeOffset.MinValue;
    private long _refused;

    public ConnectionWatch(ILoggerFactory loggers, TimeProvider clock, CloudOptions options)
    {
        _log = loggers.CreateLogger("Seesaw.Cloud.Connections");
        _clock = clock;
        _limit = options.ConnectionLimit();
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument is { Meter.Name: "Microsoft.AspNetCore.Server.Kestrel", Name: "kestrel.rejected_connections" })
                listener.EnableMeasurementEvents(instrument);
        };
        _listener.SetMeasurementEventCallback<long>((_, count, _, _) => Refused(count));
    }

    private void Refused(long count)
    {
        long refused;
        lock (_gate)
        {
            _refused += count;
            var now = _clock.GetUtcNow();
            if (now - _loggedAt < FaultLog.Quiet) return;
            _loggedAt = now;
            refused = _refused;
            _refused = 0;
        }
        _log.LogWarning("Connections are being refused: the service holds its limit of {Limit} ({Refused} refused since the last report; the next report is a minute from now at the soonest)",
            _limit, refused);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _listener.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose() => _listener.Dispose();
}
