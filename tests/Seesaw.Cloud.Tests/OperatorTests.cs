/*
 * Checks what matters to whoever runs the service: the token key outlives a restart, two instances
 * on one store are interchangeable, and credentials stay out of the log. The tests start servers
 * through CloudTestServer and compare their answers. ListLogger is passed to the server in the log
 * test and gathers the lines which that test then searches.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Seesaw.Cloud.Tests;

public class OperatorTests
{
    [Fact]
    public async Task The_token_key_is_made_once_kept_private_and_survives_a_restart()
    {
        using var folder = new TempFolder("seesaw-cloud-key-");
        var dataDir = folder.Path;
        TestPlayer player;
        // The first server is disposed at the end of this block, before the second opens the same
        // folder. The player is declared outside so that its token can be used after the restart.
        await using (var first = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: dataDir))
        {
            player = await first.SignInAsync();
            await first.Send(HttpMethod.Put, player.NodeUrl, "{\"lives\":4}", player.Token);
        }
        var keyFile = Path.Combine(dataDir, "token-key");
        // Owner read and write only, 0600. Windows has no Unix file modes, and GetUnixFileMode
        // throws there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        var key = File.ReadAllText(keyFile);

        await using var second = await CloudTestServer.StartAsync(TestStores.Sqlite, dataDir: dataDir);
        Assert.Equal(key, File.ReadAllText(keyFile));
        Assert.Equal("{\"lives\":4}", await second.NodeJsonAsync(player));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Two_instances_on_one_database_serve_the_same_players(string store)
    {
        // SQLite instances share the data folder; PostgreSQL ones share the database and a configured key.
        using var folder = new TempFolder("seesaw-cloud-pair-");
        var dataDir = folder.Path;
        string? postgres = null;
        // SQLite has no schema to remove, so a completed task lets the finally block call drop for
        // either store.
        Func<Task> drop = () => Task.CompletedTask;
        if (store == TestStores.Postgres) (postgres, drop) = await TestStores.NewPostgresSchemaAsync();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        try
        {
            // Both servers are scoped to the try block, so they are disposed before finally drops
            // the schema they use.
            await using var a = await CloudTestServer.StartAsync(store, dataDir: store == TestStores.Sqlite ? dataDir : null, postgres: postgres, tokenKey: key);
            await using var b = await CloudTestServer.StartAsync(store, dataDir: store == TestStores.Sqlite ? dataDir : null, postgres: postgres, tokenKey: key);
            var playerKey = CloudTestServer.NewPlayerKey();
            // The code is issued by one instance, redeemed at the other and then refused by the
            // first. That works only if issued and spent codes live in the shared store, not in
            // one process's memory.
            var code = await a.AuthCodeAsync(playerKey);
            var token = await b.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString());
            Assert.Equal(HttpStatusCode.OK, token.Status);
            var player = new TestPlayer(playerKey, (string)token.Body!["uid"]!, (string)token.Body!["idToken"]!);
            Assert.Equal(HttpStatusCode.Unauthorized,
                (await a.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString())).Status);

            // Instance a accepts a token that b issued, which needs the same key in both.
            await a.Send(HttpMethod.Put, player.NodeUrl, "{\"coins\":10}", player.Token);
            Assert.Equal("{\"coins\":10}", await b.NodeJsonAsync(player));
            Assert.Equal(player.Uid, (await b.SignInAsync(playerKey)).Uid);
        }
        finally
        {
            await drop();
        }
    }

    [Fact]
    public async Task No_player_key_auth_code_or_token_reaches_the_log()
    {
        var logs = new ListLogger();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, logs: logs);
        var key = CloudTestServer.NewPlayerKey();
        var code = await server.AuthCodeAsync(key);
        var answer = (await server.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString())).Body!;
        var token = (string)answer["idToken"]!;
        // One permitted write, one write to a foreign node and one replayed code, so that refusals
        // get their chance to log as well.
        await server.Send(HttpMethod.Put, "/v1/db/gamemanagerdata/" + answer["uid"] + ".json", "{\"lives\":1}", token);
        await server.Send(HttpMethod.Put, "/v1/db/gamemanagerdata/someone-else.json", "{\"lives\":1}", token);
        await server.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = code }.ToJsonString());

        var all = string.Join('\n', logs.Lines);
        // Without this check an empty log would pass the search below.
        Assert.Contains("signed in", all);
        // The token's third segment is searched for on its own too, so a line holding only that
        // piece also fails.
        foreach (var secret in new[] { key, code, token, token.Split('.')[2] })
            Assert.DoesNotContain(secret, all);
    }

    /// <summary>
    /// Provider and logger in one: CreateLogger returns the same object, so the lines of all
    /// categories land in one queue. The queue is concurrent because server threads may log at the
    /// same time.
    /// </summary>
    private sealed class ListLogger : ILoggerProvider, ILogger
    {
        public ConcurrentQueue<string> Lines { get; } = new();
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            Lines.Enqueue(formatter(state, exception) + " " + exception);
            // Structured values are recorded one by one beside the formatted message, so a secret
            // passed as a log argument is found even if the message text omits or reshapes it.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (_, value) in values) Lines.Enqueue(value?.ToString() ?? "");
        }
        public void Dispose() { }
    }
}
