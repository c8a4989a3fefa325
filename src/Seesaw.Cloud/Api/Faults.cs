using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.AspNetCore.Routing;
using Seesaw.Cloud.Tree;

namespace Seesaw.Cloud.Api;

/// <summary>
/// Logs faults of the service itself (the database failing, a fault of ours) at most once per kind
/// per minute, with the stack trace, and how many like it went unlogged since; so a client that
/// keeps meeting one cannot flood the log.
/// </summary>
public sealed class FaultLog(ILoggerFactory loggers, TimeProvider clock)
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    private readonly ILogger _log = loggers.CreateLogger("Seesaw.Cloud.Faults");
    private readonly ConcurrentDictionary<string, Seen> _seen = new();

    private sealed class Seen
    {
        public DateTimeOffset LoggedAt;
        public int Unlogged;
    }

    public void Report(string kind, string where, Exception fault)
    {
        var now = clock.GetUtcNow();
        var seen = _seen.GetOrAdd(kind + " " + where, _ => new Seen { LoggedAt = DateTimeOffset.MinValue });
        int unlogged;
        lock (seen)
        {
            if (now - seen.LoggedAt < Quiet)
            {
                seen.Unlogged++;
                return;
            }
            unlogged = seen.Unlogged;
            seen.Unlogged = 0;
            seen.LoggedAt = now;
        }
        _log.LogError(fault, "{Kind} in {Where} ({Unlogged} more of this kind in the last minute went unlogged; the next is logged a minute from now)",
            kind, where, unlogged);
    }
}

/// <summary>
/// Every request ends in a JSON answer: refused input in its 4xx, a database that fails in 503, and
/// anything else in a bare 500; none carries a stack trace, and faults go to the <see cref="FaultLog"/>.
/// </summary>
internal static class Faults
{
    public static async Task Handle(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is no one to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            var (status, message) = Answer(context, e);
            context.Response.Clear();
            await ApiResults.Error(context, status, message);
        }
    }

    private static (int Status, string Message) Answer(HttpContext context, Exception e)
    {
        switch (e)
        {
            case TreeInputException refused:
                return (refused.Status, refused.Message);
            case BadHttpRequestException bad:
                return (bad.StatusCode, "the request could not be read: " + bad.Message);
            case EndOfStreamException:
                return (StatusCodes.Status400BadRequest, "the body ended before its declared length");
            case DbException or TimeoutException:
                Report(context, e is DbException db ? $"{e.GetType().Name} {db.SqlState ?? db.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : e.GetType().Name, e);
                // Nothing was stored (every write is one transaction); the caller may try again.
                return (StatusCodes.Status503ServiceUnavailable, "the database is not available; nothing was changed");
            default:
                Report(context, e.GetType().FullName ?? e.GetType().Name, e);
                return (StatusCodes.Status500InternalServerError, "the service met a fault of its own; it is logged");
        }
    }

    private static void Report(HttpContext context, string kind, Exception e)
    {
        var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? context.Request.Path.Value;
        context.RequestServices.GetRequiredService<FaultLog>().Report(kind, context.Request.Method + " " + route, e);
    }
}
