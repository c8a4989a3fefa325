using Seesaw.Engine.Core;

namespace Seesaw.Platform.Cloud;

/// <summary>
/// The cloud platform's default application: one HTTP connection to the cloud save service and
/// the three clients the game uses over it (the game-services sign-in, the cloud authentication and
/// the JSON tree database). Completions of their tasks arrive on worker threads.
/// </summary>
public sealed class CloudPlatform : IDisposable
{
    /// <summary>The service's address when nothing else is set: the one it listens on by default.</summary>
    public const string DefaultServiceUrl = "http://127.0.0.1:5180/";

    /// <summary>How long one request may take before it counts as failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    // Made at the first request: most runs start without asking the service anything, and the
    // HTTP stack's first use costs the start-up memory and time it would otherwise not.
    private readonly Lazy<HttpClient> _http;

    public CloudPlatform(World world, string serviceUrl, HttpMessageHandler? handler = null)
    {
        ServiceUrl = ParseServiceUrl(serviceUrl);
        _http = new Lazy<HttpClient>(() =>
        {
            var http = handler is null ? new HttpClient() : new HttpClient(handler);
            http.Timeout = RequestTimeout;
            return http;
        });
        Traffic = new CloudTraffic(_http);
        GameServices = new GameServicesSignIn(world, Traffic, () => ServiceUrl);
        Auth = new CloudAuth(Traffic, () => ServiceUrl, GameServices);
        Database = new JsonTreeDatabase(Traffic, Auth, ServiceUrl);
    }

    /// <summary>Where sign-in goes; the database keeps its own address, which the game sets.</summary>
    public Uri ServiceUrl { get; }

    /// <summary>What is on its way to the service now.</summary>
    public CloudTraffic Traffic { get; }

    public GameServicesSignIn GameServices { get; }
    public CloudAuth Auth { get; }
    public JsonTreeDatabase Database { get; }

    /// <summary>The world's cloud platform, installed when the world is made (with the service's address).</summary>
    /// <exception cref="InvalidOperationException">The world was made without one.</exception>
    public static CloudPlatform Of(World world) => world.RequireService<CloudPlatform>();

    /// <summary>An absolute http or https address, with a trailing slash so that relative paths append to it.</summary>
    public static Uri ParseServiceUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{text}' is not an http:// or https:// address");
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    public void Dispose()
    {
        if (_http.IsValueCreated) _http.Value.Dispose();
    }
}

/// <summary>A cloud request that did not succeed; the message says why in words a log reader understands.</summary>
public sealed class CloudException(string message, int? status = null, Exception? inner = null, TimeSpan? retryAfter = null)
    : Exception(message, inner)
{
    /// <summary>The HTTP status the service answered with, or null when no answer came.</summary>
    public int? Status { get; } = status;

    /// <summary>How long a busy service (429, 503) asked the client to wait before trying again, when it said.</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;
}
