/*
 * Drives the service to its limits on sign-ins, writes, players and connections, each set low by
 * command-line settings so that a few calls reach it. The first three must be answered with status
 * 429, an error text and a Retry-After, which AssertTooMany checks in one place; surplus
 * connections are simply closed. Each test first uses up the allowance, then makes the call that
 * must fail, and then shows what must still work. Limits a test is not about are switched off, so
 * that they cannot refuse its calls first.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tests;

public class LimitTests
{
    /// <summary>
    /// The wait must be at least one second and no longer than the caller allows: for a window of
    /// 60 seconds, anything from 1 to 60 passes. The answer has to come from Exchange, since Send
    /// does not return the Retry-After.
    /// </summary>
    private static void AssertTooMany((HttpStatusCode Status, JsonNode? Body, TimeSpan? RetryAfter) answer, TimeSpan longest)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.Status);
        Assert.False(string.IsNullOrEmpty((string?)answer.Body!["error"]));
        Assert.NotNull(answer.RetryAfter);
        Assert.InRange(answer.RetryAfter.Value, TimeSpan.FromSeconds(1), longest);
    }

    private static byte[] Body(JsonObject body) => System.Text.Encoding.UTF8.GetBytes(body.ToJsonString());

    [Fact]
    public async Task Sign_ins_from_one_address_stop_at_the_limit_and_say_when_to_come_back()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite,
            settings: ["--signin-limit", "3", "--signin-window", "60", "--write-limit", "0"]);
        var key = CloudTestServer.NewPlayerKey();
        var codes = new List<string>();
        // Three sign-ins with the same key use up the limit of three, so the fourth is refused
        // although its key is known.
        for (int i = 0; i < 3; i++) codes.Add(await server.AuthCodeAsync(key));
        var fourth = await server.Exchange(HttpMethod.Post, "/v1/players/signin", Body(new JsonObject { ["playerKey"] = key }));
        AssertTooMany(fourth, TimeSpan.FromSeconds(60));

        // Codes already handed out still buy tokens: the token endpoint is not a sign-in.
        var token = await server.Send(HttpMethod.Post, "/v1/auth/token", new JsonObject { ["authCode"] = codes[2] }.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, token.Status);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Writes_of_one_player_stop_at_the_limit_and_leave_everyone_else_alone(string store)
    {
        // A limit of 0 turns that check off: both sign-ins below succeed with it.
        await using var server = await CloudTestServer.StartAsync(store,
            settings: ["--write-limit", "3", "--write-window", "60", "--signin-limit", "0"]);
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();
        // Lives 1 and 3 go by PUT and 2 by PATCH, so the limit of three is reached only if both
        // methods draw on the same count.
        for (int lives = 1; lives <= 3; lives++)
            Assert.Equal(HttpStatusCode.OK, (await server.Send(lives == 2 ? HttpMethod.Patch : HttpMethod.Put, ann.NodeUrl, $"{{\"lives\":{lives}}}", ann.Token)).Status);
        AssertTooMany(await server.Exchange(HttpMethod.Put, ann.NodeUrl, "{\"lives\":9}"u8.ToArray(), ann.Token), TimeSpan.FromSeconds(60));
        // A PATCH at the root names the player's node in its body, not in its address, and must
        // still meet that player's limit.
        AssertTooMany(await server.Exchange(HttpMethod.Patch, "/v1/db/.json", Body(new JsonObject { [$"gamemanagerdata/{ann.Uid}/lives"] = 9 }), ann.Token),
            TimeSpan.FromSeconds(60));

        // The refused writes changed nothing; reading is not limited; another player writes on.
        for (int i = 0; i < 5; i++) Assert.Equal("{\"lives\":3}", await server.NodeJsonAsync(ann));
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, bob.NodeUrl, "{\"lives\":1}", bob.Token)).Status);
        // A request without a valid token is not counted against anyone: it is refused as such.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Put, ann.NodeUrl, "{\"lives\":9}", "v1.bad.token")).Status);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task New_players_stop_at_the_limit_counted_from_the_players_already_there(string store)
    {
        using var folder = new TempFolder("seesaw-cloud-full-");
        string? postgres = null;
        // Does nothing for SQLite, so that the finally block can await it whichever store is used.
        Func<Task> drop = () => Task.CompletedTask;
        if (store == TestStores.Postgres) (postgres, drop) = await TestStores.NewPostgresSchemaAsync();
        try
        {
            var ann = CloudTestServer.NewPlayerKey();
            // The inner block disposes the first service before the second opens the same data. It
            // leaves two players behind, ann and a nameless one.
            await using (var first = await CloudTestServer.StartAsync(store, dataDir: folder.Path, postgres: postgres))
            {
                await first.SignInAsync(ann);
                await first.SignInAsync();
            }
            // Started again with room for three: the two from before count.
            await using var server = await CloudTestServer.StartAsync(store, dataDir: folder.Path, postgres: postgres,
                settings: [.. CloudTestServer.NoLimits, "--max-players", "3"]);
            // Takes the last place: two from before and this one make three, so the next unknown
            // key is refused.
            await server.SignInAsync();
            var refused = await server.Exchange(HttpMethod.Post, "/v1/players/signin", Body(new JsonObject { ["playerKey"] = CloudTestServer.NewPlayerKey() }));
            AssertTooMany(refused, TimeSpan.FromHours(1));
            // Players the service holds still sign in.
            Assert.Equal(HttpStatusCode.OK, (await server.Exchange(HttpMethod.Post, "/v1/players/signin", Body(new JsonObject { ["playerKey"] = ann }))).Status);
        }
        finally
        {
            // The second service is declared inside the try, so it has already stopped when the
            // PostgreSQL schema is dropped.
            await drop();
        }
    }

    [Fact]
    public async Task Connections_past_the_limit_are_refused_summed_up_in_the_log_and_the_service_carries_on()
    {
        var logs = new ListLogger();
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite, logs: logs,
            settings: [.. CloudTestServer.NoLimits, "--max-connections", "20"]);
        var address = server.Http.BaseAddress!;
        var held = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Sixty connections against a limit of twenty. Connecting can succeed even past the
            // limit, because the system completes the handshake before the service closes the
            // socket; the refusal only shows when reading.
            for (int i = 0; i < 60; i++)
            {
                var client = new System.Net.Sockets.TcpClient();
                await client.ConnectAsync(address.Host, address.Port);
                held.Add(client);
            }
            // Past the limit the service closes a connection as it comes: reading it ends at once.
            var last = held[^1].GetStream();
            var buffer = new byte[16];
            var read = last.ReadAsync(buffer).AsTask();
            // If the service left the connection open, the delay would win and the assertion would
            // fail after ten seconds instead of hanging.
            Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
            // Zero bytes mean an orderly close. A reset would throw here instead.
            Assert.Equal(0, await read);
        }
        finally
        {
            foreach (var client in held) client.Dispose();
        }
        // Failures at i = 0 to 49 are each followed by 100 ms of waiting, about five seconds in
        // all. At i = 50 the filter no longer matches and the exception fails the test.
        for (int i = 0; ; i++)
        {
            // The held connections close on the service's side a moment after they close here.
            try
            {
                var (status, _) = await server.Send(HttpMethod.Get, "/v1/nothing");
                Assert.Equal(HttpStatusCode.NotFound, status);
                break;
            }
            catch (HttpRequestException) when (i < 50)
            {
                await Task.Delay(100);
            }
        }
        var reports = logs.Entries.Where(e => e.Category == "Seesaw.Cloud.Connections").ToArray();
        // Dozens of refusals must make one entry, so that a flood of connections does not become a
        // flood of log lines.
        Assert.Single(reports);
    }
}
