using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Seesaw.Cloud.Auth;

namespace Seesaw.Cloud.Api;

/// <summary>
/// Limits that keep one client from taking the service from the others: sign-ins per client address
/// and writes per player, each in a fixed window. A refused request gets 429 with Retry-After (whole
/// seconds until the window ends) and a JSON error.
/// </summary>
internal static class RequestLimits
{
    public const string SignIns = "sign-ins";
    public const string Writes = "writes";

    /// <param name="signer">The service's token signer, asked for once the service is built.</param>
    public static void Add(IServiceCollection services, CloudOptions options, Func<TokenSigner> signer)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.OnRejected = (rejected, _) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
                var what = rejected.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName == SignIns
                    ? $"more than {options.SignInLimit} sign-ins from one address in {Seconds(options.SignInWindow)} s"
                    : $"more than {options.WriteLimit} writes of one player in {Seconds(options.WriteWindow)} s";
                return new ValueTask(TooMany(rejected.HttpContext, wait, what));
            };
            limiter.AddPolicy(SignIns, context => options.SignInLimit <= 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => Window(options.SignInLimit, options.SignInWindow)));
            // Requests without a valid token are not counted: they are refused with 401 anyway.
            limiter.AddPolicy(Writes, context => options.WriteLimit > 0 && BearerToken.Of(context, signer()) is { } claims
                ? RateLimitPartition.GetFixedWindowLimiter(claims.Uid, _ => Window(options.WriteLimit, options.WriteWindow))
                : RateLimitPartition.GetNoLimiter(""));
        });
    }

    /// <summary>Answers 429 with Retry-After in whole seconds (at least one).</summary>
    public static Task TooMany(HttpContext context, TimeSpan wait, string what)
    {
        var seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return ApiResults.Error(context, StatusCodes.Status429TooManyRequests, $"{what}; try again in {seconds} s");
    }

    private static FixedWindowRateLimiterOptions Window(int limit, TimeSpan window) => new()
    {
        PermitLimit = limit,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
}
