using System.Net;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tests;

public class TreeTests
{
    private static string SaveNode(int lives) => $$"""
        {"chapterComplete":0,"levelComplete":2,"zappers":5,"bombs":6,"coins":2100,"lives":{{lives}},"spinsAvailable":3,
         "unlimitedLivesTimeEnd":"1/1/0001 12:00:00 AM","unlimitedLivesEnabled":false,"adsEnabled":true,
         "lastOpened":"12/21/2026","dayCount":0,"levelSelectorTutorialRun":1,"indicateGameObjectiveTutorialRun":1,
         "indicateMovingSliderTutorialRun":1,"soundOn":true}
        """;

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Reads_writes_and_updates_follow_the_tree(string store)
    {
        await using var server = await CloudTestServer.StartAsync(store);
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();
        Assert.Equal("null", await server.NodeJsonAsync(ann));

        // The game's save: an update at the root naming the player's node replaces it whole.
        var save = $"{{\"/gamemanagerdata/{ann.Uid}\":{SaveNode(3)}}}";
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Patch, "/v1/db/.json", save, ann.Token)).Status);
        await server.Send(HttpMethod.Put, bob.NodeUrl, SaveNode(7), bob.Token);
        await server.Send(HttpMethod.Put, $"/v1/db/gamemanagerdata/{ann.Uid}/extra.json", "{\"old\":1}", ann.Token);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Patch, "/v1/db/.json", save.Replace("\"lives\":3", "\"lives\":2"), ann.Token)).Status);
        var node = JsonNode.Parse(await server.NodeJsonAsync(ann))!.AsObject();
        Assert.Equal(16, node.Count);
        Assert.Equal(2, (int)node["lives"]!);
        Assert.Equal(JsonNode.Parse(SaveNode(7))!.ToJsonString(), await server.NodeJsonAsync(bob));

        // Reads below the node, and an update of children relative to it.
        Assert.Equal("12/21/2026", (string)(await server.Send(HttpMethod.Get, $"/v1/db/gamemanagerdata/{ann.Uid}/lastOpened.json", token: ann.Token)).Body!);
        Assert.Null((await server.Send(HttpMethod.Get, $"/v1/db/gamemanagerdata/{ann.Uid}/nothing/here.json", token: ann.Token)).Body);
        await server.Send(HttpMethod.Patch, ann.NodeUrl, "{\"coins\":5,\"box/a\":\"x\",\"soundOn\":null}", ann.Token);
        node = JsonNode.Parse(await server.NodeJsonAsync(ann))!.AsObject();
        Assert.Equal(5, (int)node["coins"]!);
        Assert.Equal("x", (string)node["box"]!["a"]!);
        Assert.False(node.ContainsKey("soundOn"));

        // A null or an empty map leaves no node.
        await server.Send(HttpMethod.Put, ann.NodeUrl, "{}", ann.Token);
        Assert.Equal("null", await server.NodeJsonAsync(ann));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_token_reaches_only_its_own_node(string store)
    {
        await using var server = await CloudTestServer.StartAsync(store);
        var ann = await server.SignInAsync();
        var bob = await server.SignInAsync();
        await server.Send(HttpMethod.Put, bob.NodeUrl, SaveNode(7), bob.Token);
        await server.Send(HttpMethod.Put, ann.NodeUrl, SaveNode(3), ann.Token);
        var bobBefore = await server.NodeJsonAsync(bob);
        var annBefore = await server.NodeJsonAsync(ann);

        var refused = new (HttpMethod Method, string Url, string? Body)[]
        {
            (HttpMethod.Get, bob.NodeUrl, null),
            (HttpMethod.Put, bob.NodeUrl, "{\"lives\":0}"),
            (HttpMethod.Patch, bob.NodeUrl, "{\"lives\":0}"),
            (HttpMethod.Get, $"/v1/db/gamemanagerdata/{bob.Uid}/lives.json", null),
            (HttpMethod.Get, "/v1/db/.json", null),
            (HttpMethod.Get, "/v1/db/gamemanagerdata.json", null),
            (HttpMethod.Put, "/v1/db/gamemanagerdata.json", "{}"),
            (HttpMethod.Put, "/v1/db/elsewhere.json", "{\"a\":1}"),
            (HttpMethod.Get, $"/v1/db/siderecords/{bob.Uid}.json", null),
            (HttpMethod.Put, $"/v1/db/siderecords/{bob.Uid}.json", "{\"version\":1}"),
            (HttpMethod.Patch, "/v1/db/.json", $"{{\"/siderecords/{ann.Uid}/version\":1,\"/siderecords/{bob.Uid}/version\":1}}"),
            // One foreign path spoils the whole update: Ann's own part is not written either.
            (HttpMethod.Patch, "/v1/db/.json", $"{{\"/gamemanagerdata/{ann.Uid}/lives\":0,\"/gamemanagerdata/{bob.Uid}/lives\":0}}"),
            (HttpMethod.Patch, "/v1/db/gamemanagerdata.json", $"{{\"{ann.Uid}/lives\":0,\"{bob.Uid}\":{{}}}}"),
        };
        foreach (var (method, url, body) in refused)
        {
            var (status, answer) = await server.Send(method, url, body, ann.Token);
            Assert.True(status == HttpStatusCode.Forbidden, $"{method} {url} gave {status}");
            Assert.NotNull(answer!["error"]);
        }
        Assert.Equal(bobBefore, await server.NodeJsonAsync(bob));
        Assert.Equal(annBefore, await server.NodeJsonAsync(ann));
    }

    public static TheoryData<string, string, HttpStatusCode> BadInputs()
    {
        var deep = new System.Text.StringBuilder();
        for (int i = 0; i < 33; i++) deep.Append("{\"k\":");
        deep.Append('1').Append('}', 33);
        var data = new TheoryData<string, string, HttpStatusCode>
        {
            { "PUT", "{\"lives\":", HttpStatusCode.BadRequest },
            { "PUT", "{\"lives\":3,}", HttpStatusCode.BadRequest },
            { "PUT", "[1,2]", HttpStatusCode.BadRequest },
            { "PUT", "{\"box\":[1]}", HttpStatusCode.BadRequest },
            { "PUT", "{\"coins\":1.5}", HttpStatusCode.BadRequest },
            { "PUT", "{\"coins\":99999999999999999999}", HttpStatusCode.BadRequest },
            { "PUT", "{\"\":1}", HttpStatusCode.BadRequest },
            { "PUT", "{\"lives\":1,\"lives\":2}", HttpStatusCode.BadRequest },
            { "PUT", deep.ToString(), HttpStatusCode.BadRequest },
            { "PATCH", "[]", HttpStatusCode.BadRequest },
            { "PATCH", "5", HttpStatusCode.BadRequest },
            { "PATCH", "{\"a\":1,\"a/b\":2}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"a//b\":2}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"/\":2}", HttpStatusCode.BadRequest },
            { "PUT", "{\"big\":\"" + new string('x', 64 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
            { "PATCH", "{\"big\":\"" + new string('x', 64 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        };
        foreach (var bad in new[] { ".", "$", "#", "[", "]", "/", "\\u0001", "\\n" })
            data.Add("PUT", $"{{\"a{bad}b\":1}}", HttpStatusCode.BadRequest);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task Bad_input_is_refused_and_changes_nothing(string method, string body, HttpStatusCode expected)
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var player = await server.SignInAsync();
        await server.Send(HttpMethod.Put, player.NodeUrl, SaveNode(3), player.Token);
        var before = await server.NodeJsonAsync(player);

        var (status, answer) = await server.Send(new HttpMethod(method), player.NodeUrl, body, player.Token);
        Assert.Equal(expected, status);
        Assert.False(string.IsNullOrEmpty((string?)answer!["error"]));
        Assert.Equal(before, await server.NodeJsonAsync(player));
    }

    [Fact]
    public async Task Bad_paths_are_refused_and_nesting_of_32_is_kept()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var player = await server.SignInAsync();
        foreach (var url in new[] { $"/v1/db/gamemanagerdata/{player.Uid}", $"/v1/db/gamemanagerdata/{player.Uid}/a$b.json",
                     $"/v1/db/gamemanagerdata/{player.Uid}/a%5Bb.json", $"/v1/db/gamemanagerdata/{player.Uid}/a%01.json" })
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Put, url, "1", player.Token)).Status);

        var deepest = string.Concat(Enumerable.Repeat("{\"k\":", 32)) + "1" + new string('}', 32);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, player.NodeUrl, deepest, player.Token)).Status);
        Assert.Equal(JsonNode.Parse(deepest)!.ToJsonString(), await server.NodeJsonAsync(player));
        // The same depth one level further down goes past the limit.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await server.Send(HttpMethod.Put, $"/v1/db/gamemanagerdata/{player.Uid}/k.json", deepest, player.Token)).Status);
    }
}
