/*
 * Hosts the cloud service inside the test process and lets tests talk to it over real HTTP.
 * StartAsync turns its options into command-line arguments, prepares and starts the application,
 * and points an HttpClient at the port it got. Requests go through Exchange; Send narrows it to
 * text in, status and JSON out, and the sign-in and node helpers build on Send and assert a 200
 * answer. Disposal closes the client, stops the application and then runs the clean-ups gathered
 * during the start.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Seesaw.Cloud.Tests;

/// <summary>Addresses on this machine where nothing answers.</summary>
public static class Loopback
{
    /// <summary>A port that was free a moment ago: connections to it are refused.</summary>
    public static int UnusedPort()
    {
        // Port 0 lets the system choose. The number can be read only after Start has bound the
        // socket, and Stop gives the port up so that nothing listens there.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 21, 9, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Only the wall clock is replaced: timers and timestamps still come from the base TimeProvider
    /// and run in real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A signed-in player of the test service.</summary>
public sealed record TestPlayer(string Key, string Uid, string Token)
{
    public string NodeUrl => "/v1/db/gamemanagerdata/" + Uid + ".json";
}

/// <summary>The real service, in this process, on a loopback port of its own, with a throwaway database.</summary>
public sealed class CloudTestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Func<Task> _cleanUp;

    public HttpClient Http { get; }
    public IServiceProvider Services => _app.Services;
    public string Store { get; }
    public string DataDir { get; }

    private CloudTestServer(WebApplication app, HttpClient http, string store, string dataDir, Func<Task> cleanUp)
    {
        _app = app;
        Http = http;
        Store = store;
        DataDir = dataDir;
        _cleanUp = cleanUp;
    }

    /// <summary>Tests meet no limits unless they pass <paramref name="settings"/> (command-line switches) of their own.</summary>
    public static readonly string[] NoLimits = ["--signin-limit", "0", "--write-limit", "0"];

    /// <summary>
    /// With no dataDir the server gets a fresh temporary folder that disposal deletes; a folder
    /// passed in is left alone. The Postgres store without a connection string gets a schema of its
    /// own, dropped at disposal.
    /// </summary>
    public static async Task<CloudTestServer> StartAsync(string store, TimeProvider? clock = null, ILoggerProvider? logs = null,
        string? dataDir = null, string? postgres = null, string? tokenKey = null, Func<Task>? cleanUp = null, string[]? settings = null)
    {
        // Must be read before the next line fills dataDir in, or a caller's folder would be taken
        // for a temporary one and deleted.
        var ownsDataDir = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("seesaw-cloud-test-").FullName;
        var cleanUps = new List<Func<Task>>();
        if (cleanUp is not null) cleanUps.Add(cleanUp);
        if (store == TestStores.Postgres && postgres is null)
        {
            var (connection, drop) = await TestStores.NewPostgresSchemaAsync();
            postgres = connection;
            cleanUps.Add(drop);
        }
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir };
        if (postgres is not null) args.AddRange(["--postgres", postgres]);
        if (tokenKey is not null) args.AddRange(["--token-key", tokenKey]);
        // Settings replace NoLimits as a whole: a test that passes one limit of its own no longer
        // switches the other off.
        args.AddRange(settings ?? NoLimits);
        var app = CloudApp.Build([.. args], services =>
        {
            if (clock is not null) services.AddSingleton(clock);
            if (logs is not null)
            {
                services.AddSingleton(logs);
                // Clearing the rules and lowering the minimum to Trace keeps configured filters
                // from hiding entries from the test's log provider.
                services.Configure<LoggerFilterOptions>(o => { o.Rules.Clear(); o.MinLevel = LogLevel.Trace; });
            }
        });
        await CloudApp.PrepareAsync(app);
        await app.StartAsync();
        // The address is read after StartAsync because the real port is unknown until the server
        // has bound port 0.
        var http = new HttpClient { BaseAddress = CloudApp.ListeningAddress(app) };
        // Added last, so it runs last: clean-ups run in the order they were added, after the
        // caller's own and the schema drop.
        if (ownsDataDir) cleanUps.Add(() => { Directory.Delete(dataDir, recursive: true); return Task.CompletedTask; });
        return new CloudTestServer(app, http, store, dataDir, async () => { foreach (var c in cleanUps) await c(); });
    }

    public static string NewPlayerKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public async Task<string> AuthCodeAsync(string playerKey, string displayName = "Tester")
    {
        var response = await Send(HttpMethod.Post, "/v1/players/signin", new JsonObject { ["playerKey"] = playerKey, ["displayName"] = displayName }.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, response.Status);
        return (string)response.Body!["authCode"]!;
    }

    public async Task<TestPlayer> SignInAsync(string? playerKey = null)
    {
        playerKey ??= NewPlayerKey();
        var code = await AuthCodeAsync(playerKey);
        var response = await Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, response.Status);
        return new TestPlayer(playerKey, (string)response.Body!["uid"]!, (string)response.Body!["idToken"]!);
    }

    public async Task<(HttpStatusCode Status, JsonNode? Body)> Send(HttpMethod method, string url, string? body = null, string? token = null)
    {
        var (status, answer, _) = await Exchange(method, url, body is null ? null : Encoding.UTF8.GetBytes(body), token);
        return (status, answer);
    }

    /// <summary>Sends the body as it is (malformed UTF-8 too); the answer must be JSON, and Retry-After is read when given.</summary>
    public async Task<(HttpStatusCode Status, JsonNode? Body, TimeSpan? RetryAfter)> Exchange(HttpMethod method, string url, byte[]? body, string? token = null)
    {
        using var request = new HttpRequestMessage(method, url);
        // A null body sends no content at all, while an empty array still sends a JSON content
        // type with zero bytes.
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Room for nodes an earlier version let grow deeper than the limit.
        var answer = text.Length == 0 ? null : JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 128 });
        // Delta is set only when Retry-After is given in seconds; a missing header or one holding
        // a date gives null.
        return (response.StatusCode, answer, response.Headers.RetryAfter?.Delta);
    }

    /// <summary>The player's node as the service returns it, as JSON text ("null" when none).</summary>
    public async Task<string> NodeJsonAsync(TestPlayer player)
    {
        var (status, body) = await Send(HttpMethod.Get, player.NodeUrl, token: player.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        return body?.ToJsonString() ?? "null";
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Runs only after the application has stopped, because until then it may still be using
        // the folder and the schema that are removed here.
        await _cleanUp();
    }
}
