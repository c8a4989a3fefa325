using System.Net;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tests;

public class LimitTests
{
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
        await using var server = await CloudTestServer.StartAsync(store,
            settings: ["--write-limit", "3", "--write-window", "60", "--signin-limit", "0"]);
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();
        for (int lives = 1; lives <= 3; lives++)
            Assert.Equal(HttpStatusCode.OK, (await server.Send(lives == 2 ? HttpMethod.Patch : HttpMethod.Put, ann.NodeUrl, $"{{\"lives\":{lives}}}", ann.Token)).Status);
        AssertTooMany(await server.Exchange(HttpMethod.Put, ann.NodeUrl, "{\"lives\":9}"u8.ToArray(), ann.Token), TimeSpan.FromSeconds(60));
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
        Func<Task> drop = () => Task.CompletedTask;
        if (store == TestStores.Postgres) (postgres, drop) = await TestStores.NewPostgresSchemaAsync();
        try
        {
            var ann = CloudTestServer.NewPlayerKey();
            await using (var first = await CloudTestServer.StartAsync(store, dataDir: folder.Path, postgres: postgres))
            {
                await first.SignInAsync(ann);
                await first.SignInAsync();
            }
            // Started again with room for three: the two from before count.
            await using var server = await CloudTestServer.StartAsync(store, dataDir: folder.Path, postgres: postgres,
                settings: [.. CloudTestServer.NoLimits, "--max-players", "3"]);
            await server.SignInAsync();
            var refused = await server.Exchange(HttpMethod.Post, "/v1/players/signin", Body(new JsonObject { ["playerKey"] = CloudTestServer.NewPlayerKey() }));
            AssertTooMany(refused, TimeSpan.FromHours(1));
            // Players the service holds still sign in.
            Assert.Equal(HttpStatusCode.OK, (await server.Exchange(HttpMethod.Post, "/v1/players/signin", Body(new JsonObject { ["playerKey"] = ann }))).Status);
        }
        finally
        {
            await drop();
        }
    }
}
