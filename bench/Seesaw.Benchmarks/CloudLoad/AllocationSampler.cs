using System.Diagnostics.Tracing;

namespace Seesaw.Benchmarks;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed
/// the mark) while it is alive: which types a request's bytes go to.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _samples = [];
    private bool _on;

    public AllocationSampler() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword (1), verbose: AllocationTick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        if (at < 0 || e.Payload[at] is not string type) return;
        lock (_samples) _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }

    /// <summary>The types sampled most, with their share of the samples.</summary>
    public string Top(int count)
    {
        _on = false;
        lock (_samples)
        {
            double all = Math.Max(1, _samples.Values.Sum());
            return string.Join(", ", _samples.OrderByDescending(p => p.Value).Take(count).Select(p => $"{p.Key} {p.Value / all:P0}"));
        }
    }
}
