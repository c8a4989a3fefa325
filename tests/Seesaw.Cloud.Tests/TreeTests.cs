/*
 * Tests the JSON tree behind /v1/db: reading, replacing and updating nodes, who may reach them,
 * which input is refused, and how deep a node may go. Most tests start a CloudTestServer, sign in
 * one or two players, send requests with their tokens and then read the node back, because a
 * refused write must also leave the stored text as it was. The last ones skip the server and
 * compare two ways of writing the same body, TreeValues.Normalize and TreeValues.NormalizedJson.
 * Tests that take a store run on each database in TestStores.All, the other server tests on
 * SQLite.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tests;

public class TreeTests
{
    /// <summary>
    /// A realistic save of 16 keys in which only lives varies. The text holds line breaks and the
    /// server answers without them, so comparisons first pass it through JsonNode. With two dollar
    /// signs a single brace is plain text and only the doubled ones insert a value.
    /// </summary>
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
        // Signing in creates no node, and a missing one reads as the JSON text null.
        Assert.Equal("null", await server.NodeJsonAsync(ann));

        // The game's save: an update at the root naming the player's node replaces it whole.
        var save = $"{{\"/gamemanagerdata/{ann.Uid}\":{SaveNode(3)}}}";
        var saved = await server.Send(HttpMethod.Patch, "/v1/db/.json", save, ann.Token);
        Assert.Equal(HttpStatusCode.OK, saved.Status);
        // Answered with the update as stored: its one key and the node.
        Assert.Equal(new JsonObject { [$"/gamemanagerdata/{ann.Uid}"] = JsonNode.Parse(SaveNode(3)) }.ToJsonString(), saved.Body!.ToJsonString());
        // Bob's node is written with other lives than Ann's, so that a write landing on the wrong
        // player would show in the check further down.
        await server.Send(HttpMethod.Put, bob.NodeUrl, SaveNode(7), bob.Token);
        // Adds a seventeenth key to Ann's node. The update that follows names the whole node, so
        // it has to drop this key, and the count must be back at 16; a merge would leave 17.
        await server.Send(HttpMethod.Put, $"/v1/db/gamemanagerdata/{ann.Uid}/extra.json", "{\"old\":1}", ann.Token);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Patch, "/v1/db/.json", save.Replace("\"lives\":3", "\"lives\":2"), ann.Token)).Status);
        var node = JsonNode.Parse(await server.NodeJsonAsync(ann))!.AsObject();
        Assert.Equal(16, node.Count);
        Assert.Equal(2, (int)node["lives"]!);
        Assert.Equal(JsonNode.Parse(SaveNode(7))!.ToJsonString(), await server.NodeJsonAsync(bob));

        // Reads below the node, and an update of children relative to it.
        Assert.Equal("12/21/2026", (string)(await server.Send(HttpMethod.Get, $"/v1/db/gamemanagerdata/{ann.Uid}/lastOpened.json", token: ann.Token)).Body!);
        // A path that leads nowhere answers with JSON null, which JsonNode represents as a C#
        // null, not with an error.
        Assert.Null((await server.Send(HttpMethod.Get, $"/v1/db/gamemanagerdata/{ann.Uid}/nothing/here.json", token: ann.Token)).Body);
        // Three effects in one update: coins is overwritten, the key "box/a" is read as a path and
        // creates box with a inside it, and the null removes soundOn. Keys the update doesn't name
        // stay.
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
        // Both nodes are recorded, not just Bob's, because some of the updates below mix a path
        // Ann may write with one she may not.
        var bobBefore = await server.NodeJsonAsync(bob);
        var annBefore = await server.NodeJsonAsync(ann);

        // Each request carries Ann's token. Besides Bob's node and a child of it, they try the
        // root, the parent of all player nodes, an unrelated name and siderecords, which is closed
        // to her even under her own uid.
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
            // An update naming nothing is still held to the path it was sent to.
            (HttpMethod.Patch, bob.NodeUrl, "{}"),
            (HttpMethod.Patch, "/v1/db/.json", "{}"),
        };
        // The answer must be 403 and not 401: the token is valid, it just doesn't reach that path.
        // The message names the request, since a failed case in a loop would otherwise be hard to
        // place.
        foreach (var (method, url, body) in refused)
        {
            var (status, answer) = await server.Send(method, url, body, ann.Token);
            Assert.True(status == HttpStatusCode.Forbidden, $"{method} {url} gave {status}");
            Assert.NotNull(answer!["error"]);
        }
        Assert.Equal(bobBefore, await server.NodeJsonAsync(bob));
        Assert.Equal(annBefore, await server.NodeJsonAsync(ann));
    }

    /// <summary>
    /// Rows of method, body and expected status, sent by the test below to the player's own node,
    /// where the token is good and only the body can be at fault.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadInputs()
    {
        // Nests 33 maps with a 1 in the innermost, one more than the 32 a node may hold.
        var deep = new System.Text.StringBuilder();
        for (int i = 0; i < 33; i++) deep.Append("{\"k\":");
        deep.Append('1').Append('}', 33);
        // Some rows differ only in the method because PUT and PATCH read keys differently: in
        // PATCH a slash separates path steps, so "a" together with "a/b" is a conflict, and "a//b"
        // has an empty step. The last two rows carry 65,536 letters plus 10 characters around
        // them, 65,546 bytes in all, and expect 413 where the others expect 400.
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
            { "PATCH", "{\"lives\":1,\"lives\":2}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"box\":{\"a\":1,\"a\":2}}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"\\ud800\":1}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"box/\\udc00\":1}", HttpStatusCode.BadRequest },
            { "PUT", "{\"a\\ud800\":{\"b\":1}}", HttpStatusCode.BadRequest },
            { "PUT", "{\"a\":\"x\\udc00\"}", HttpStatusCode.BadRequest },
            { "PUT", "", HttpStatusCode.BadRequest },
            { "PUT", "{\"a\":1} {\"b\":2}", HttpStatusCode.BadRequest },
            { "PUT", "{'a':1}", HttpStatusCode.BadRequest },
            { "PUT", "{\"a\":NaN}", HttpStatusCode.BadRequest },
            { "PUT", "{\"a\":1e400}", HttpStatusCode.BadRequest },
            { "PUT", deep.ToString(), HttpStatusCode.BadRequest },
            { "PATCH", "[]", HttpStatusCode.BadRequest },
            { "PATCH", "5", HttpStatusCode.BadRequest },
            { "PATCH", "{\"a\":1,\"a/b\":2}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"a//b\":2}", HttpStatusCode.BadRequest },
            { "PATCH", "{\"/\":2}", HttpStatusCode.BadRequest },
            { "PUT", "{\"big\":\"" + new string('x', 64 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
            { "PATCH", "{\"big\":\"" + new string('x', 64 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        };
        // Puts each forbidden character in the middle of a key, as in "a.b". The last two are JSON
        // escapes, so the control character appears only once the key has been decoded. PUT is
        // used because a slash is legal in a PATCH key.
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
        // A real save goes in first; with no node stored, a bad request that wiped the data could
        // not be told from one that changed nothing.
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
        // The body "1" is valid, so only the path can be refused: the first lacks the .json
        // ending, the others hold a forbidden character. %5B is an opening bracket and %01 a
        // control character, so the check has to see the decoded path.
        foreach (var url in new[] { $"/v1/db/gamemanagerdata/{player.Uid}", $"/v1/db/gamemanagerdata/{player.Uid}/a$b.json",
                     $"/v1/db/gamemanagerdata/{player.Uid}/a%5Bb.json", $"/v1/db/gamemanagerdata/{player.Uid}/a%01.json" })
            Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Put, url, "1", player.Token)).Status);

        // 32 maps inside each other, the most allowed. Reading it back shows that the whole depth
        // was stored and not just accepted.
        var deepest = string.Concat(Enumerable.Repeat("{\"k\":", 32)) + "1" + new string('}', 32);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, player.NodeUrl, deepest, player.Token)).Status);
        Assert.Equal(JsonNode.Parse(deepest)!.ToJsonString(), await server.NodeJsonAsync(player));
        // The same depth one level further down goes past the limit.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await server.Send(HttpMethod.Put, $"/v1/db/gamemanagerdata/{player.Uid}/k.json", deepest, player.Token)).Status);
    }

    [Theory]
    [InlineData("PUT", "/v1/db/gamemanagerdata/{uid}.json")]
    [InlineData("PATCH", "/v1/db/gamemanagerdata/{uid}.json")]
    [InlineData("POST", "/v1/players/signin")]
    [InlineData("POST", "/v1/auth/token")]
    public async Task Bodies_that_are_not_UTF8_are_refused_with_400(string method, string url)
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var player = await server.SignInAsync();
        url = url.Replace("{uid}", player.Uid);
        // The prefix ends inside the string, so the bad bytes land in its value and the closing
        // quote and brace come after them. Apart from those bytes the JSON is well formed. The
        // body is built and sent as bytes because a C# string would be encoded into valid UTF-8.
        var prefix = "{\"playerKey\":\"0123456789abcdef0123456789abcdef"u8.ToArray();
        // Four ways to break UTF-8: a byte that never occurs in it, a lead byte without its
        // continuation, an overlong form of the slash, and an encoded surrogate.
        foreach (var bad in new byte[][] { [0xFF], [0xC3], [0xC0, 0xAF], [0xED, 0xA0, 0x80] })
        {
            byte[] body = [.. prefix, .. bad, .. "\"}"u8.ToArray()];
            var (status, answer, _) = await server.Exchange(new HttpMethod(method), url, body, player.Token);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.False(string.IsNullOrEmpty((string?)answer!["error"]));
        }
        // Even the PUT and PATCH rows must not have created a node.
        Assert.Equal("null", await server.NodeJsonAsync(player));
    }

    /// <summary>
    /// Joins the same key into a path, so Keys("k", 3) gives "k/k/k", which is three levels deep.
    /// </summary>
    private static string Keys(string name, int count) => string.Join('/', Enumerable.Repeat(name, count));

    [Fact]
    public async Task The_depth_limit_counts_the_path_the_update_key_and_the_value_together()
    {
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var player = await server.SignInAsync();
        // The limit counts from the player's node down: gamemanagerdata and the uid in the URL are
        // not part of the 16.
        var at = $"/v1/db/gamemanagerdata/{player.Uid}/{Keys("p", 16)}.json";

        // 16 keys in the URL, 15 in the update key and one in the value: 32, the most a node holds.
        var (status, _) = await server.Send(HttpMethod.Patch, at, $"{{\"{Keys("k", 15)}\":{{\"x\":1}}}}", player.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        var deepest = $"/v1/db/gamemanagerdata/{player.Uid}/{Keys("p", 16)}/{Keys("k", 15)}/x.json";
        Assert.Equal(1, (int)(await server.Send(HttpMethod.Get, deepest, token: player.Token)).Body!);
        var stored = await server.NodeJsonAsync(player);
        // Splitting on the opening brace yields one piece more than there are braces, so this
        // counts the maps. It works because no key or value here contains a brace. Each of the 32
        // keys sits in a map of its own, the node being the first.
        Assert.Equal(32, stored.Split('{').Length - 1);

        // One key more anywhere is refused: in the update key, in the value, or from the root.
        var refused = new (string Url, string Body)[]
        {
            (at, $"{{\"{Keys("k", 16)}\":{{\"x\":1}}}}"),
            (at, $"{{\"{Keys("k", 15)}\":{{\"x\":{{\"y\":1}}}}}}"),
            ("/v1/db/.json", $"{{\"/gamemanagerdata/{player.Uid}/{Keys("k", 33)}\":1}}"),
            // What once broke a node for good: 32 keys in the URL, 34 in the key, a scalar at the end.
            ($"/v1/db/gamemanagerdata/{player.Uid}/{Keys("p", 32)}.json", $"{{\"{Keys("k", 34)}\":1}}"),
        };
        foreach (var (url, body) in refused)
        {
            var (refusedStatus, answer) = await server.Send(HttpMethod.Patch, url, body, player.Token);
            // The body is cut to 40 characters to keep the message readable; Math.Min guards
            // against bodies shorter than that, for which the range would throw.
            Assert.True(refusedStatus == HttpStatusCode.BadRequest, $"{url} {body[..Math.Min(body.Length, 40)]} gave {refusedStatus}");
            Assert.False(string.IsNullOrEmpty((string?)answer!["error"]));
        }
        Assert.Equal(stored, await server.NodeJsonAsync(player));
        // Writing null to the node removes it, which shows that a node at the full depth can still
        // be cleared.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, player.NodeUrl, "null", player.Token)).Status);
        Assert.Equal("null", await server.NodeJsonAsync(player));
    }

    [Fact]
    public async Task A_node_stored_deeper_than_the_limit_still_reads_and_can_be_replaced()
    {
        // As an earlier version let a PATCH store it: a scalar 66 keys below the node.
        await using var server = await CloudTestServer.StartAsync(TestStores.Sqlite);
        var player = await server.SignInAsync();
        var deep = string.Concat(Enumerable.Repeat("{\"k\":", 66)) + "1" + new string('}', 66);
        // Writes the row straight into the server's database file, since no request can store this
        // depth. A plain INSERT is enough because signing in has created no row for the node.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.DataDir, "cloud.db")))
        {
            await connection.OpenAsync();
            await using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO nodes (uid, doc) VALUES ($uid, $doc)";
            insert.Parameters.AddWithValue("$uid", player.Uid);
            insert.Parameters.AddWithValue("$doc", deep);
            await insert.ExecuteNonQueryAsync();
        }
        // The stored text must come back unchanged, so reading must not apply the limit that
        // writing does.
        Assert.Equal(deep, await server.NodeJsonAsync(player));
        // 32 keys is the longest path allowed, and what it finds there is still a map with 34
        // levels below it.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Get, $"/v1/db/gamemanagerdata/{player.Uid}/{Keys("k", 32)}.json", token: player.Token)).Status);
        // The update itself is one level deep. It must succeed although the node it is merged into
        // is past the limit.
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Patch, player.NodeUrl, "{\"lives\":3}", player.Token)).Status);
        // System.Text.Json stops at a depth of 64 by default, so parsing the 66 maps needs a
        // higher MaxDepth here.
        Assert.Equal(3, (int)JsonNode.Parse(await server.NodeJsonAsync(player), documentOptions: new() { MaxDepth = 128 })!["lives"]!);
        Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, player.NodeUrl, "null", player.Token)).Status);
        Assert.Equal("null", await server.NodeJsonAsync(player));
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task A_read_says_when_the_node_was_last_written(string store)
    {
        var clock = new ManualClock();
        await using var server = await CloudTestServer.StartAsync(store, clock);
        var player = await server.SignInAsync();
        // Sends its own request through server.Http because the time is in a response header.
        // Last-Modified belongs to the content headers in HttpClient, and it is null when the
        // server didn't send it.
        async Task<DateTimeOffset?> LastModified(string url)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", player.Token);
            using var response = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            return response.Content.Headers.LastModified;
        }
        // A node that was never written has no time to report, yet the read still succeeds.
        Assert.Null(await LastModified(player.NodeUrl));

        await server.Send(HttpMethod.Patch, "/v1/db/.json", $"{{\"/gamemanagerdata/{player.Uid}\":{SaveNode(3)}}}", player.Token);
        // An HTTP date carries whole seconds only, so this exact comparison holds as long as the
        // clock has no fraction of a second. Keep that in mind when changing the step below.
        Assert.Equal(clock.Now, await LastModified(player.NodeUrl));
        // Moving the clock between the writes makes the two times differ, so a time kept from the
        // first write would fail the next check.
        clock.Now += TimeSpan.FromMinutes(30);
        await server.Send(HttpMethod.Patch, player.NodeUrl, "{\"lives\":2}", player.Token);
        // The node's time, also for a read of a part of it.
        Assert.Equal(clock.Now, await LastModified($"/v1/db/gamemanagerdata/{player.Uid}/coins.json"));
    }

    // A whole node's text is written straight from the body; it must match what the tree makes of
    // the same body, text for text and refusal for refusal.
    [Theory]
    [InlineData("{\"a\":1,\"b\":\"x\",\"c\":true,\"d\":false,\"e\":-9223372036854775808}", 0)]
    [InlineData("{\"a\":null,\"b\":{},\"c\":{\"d\":{\"e\":null}},\"f\":{\"g\":{},\"h\":2}}", 0)]
    [InlineData("{\"a\":{\"b\":{}},\"c\":null}", 0)]
    [InlineData("null", 0)]
    [InlineData("{}", 0)]
    [InlineData("\"a text\"", 0)]
    [InlineData("""{"h\u00e9<&>'+\\\"":"\u00e9\u2028\ud83d\ude00<script>\n"}""", 0)]
    [InlineData("{\"a\":1.5}", 0)]
    [InlineData("{\"a\":18446744073709551616}", 0)]
    [InlineData("{\"a\":[1]}", 0)]
    [InlineData("{\"a\":{\"b.c\":null}}", 0)]
    [InlineData("{\"a\":{\"\":{}}}", 0)]
    [InlineData("{\"a\":{\"b\":[]},\"c$\":1}", 0)]
    [InlineData("{\"a\":\"\ud800\"}", 0)]
    [InlineData("{\"\udc00\":{}}", 0)]
    [InlineData("{\"del\u007f\":1}", 0)]
    [InlineData("{\"c1\u0085x\":1}", 0)]
    [InlineData("{\"ok\u00a0\u0100\":{\"x\":\"\u00c2\"}}", 0)]
    [InlineData("{\"esc\\u0041\":\"\\u00e9\\\"\",\"t\\t\":1}", 0)]
    [InlineData("{\"a\\u002eb\":1}", 0)]
    [InlineData("{\"a\":{\"b\":1}}", 31)]
    [InlineData("{\"a\":{\"b\":1}}", 30)]
    [InlineData("{\"a\":{\"b\":{}}}", 40)]
    public void A_whole_node_is_written_as_the_tree_would_write_it(string body, int depth) =>
        WrittenAsTheTreeWould(System.Text.Encoding.UTF8.GetBytes(body), depth);

    [Fact]
    public void A_whole_node_with_bytes_that_are_not_UTF8_is_refused_as_the_tree_refuses_it()
    {
        // Each sequence goes once into a key and once into a value, as the two may be checked in
        // different places. A lone 0xC2 or 0xC3 promises a second byte, but the byte after it is
        // ordinary text.
        foreach (var bad in new byte[][] { [0xFF], [0xC3], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xC2] })
        {
            WrittenAsTheTreeWould([.. "{\"k"u8, .. bad, .. "\":1}"u8], 0);
            WrittenAsTheTreeWould([.. "{\"k\":\"v"u8, .. bad, .. "\"}"u8], 0);
        }
    }

    /// <summary>
    /// Runs both writers on one parsed body and compares what comes out. It asserts that they
    /// agree, not which result is right, so a body that both refuse with the same status and
    /// message passes too.
    /// </summary>
    private static void WrittenAsTheTreeWould(byte[] body, int depth)
    {
        // Parsing happens outside Outcome: an exception here fails the test instead of counting as
        // a refusal, so bodies must get through Parse.
        using var parsed = Seesaw.Cloud.Tree.TreeValues.Parse(body);
        // Turns a result into one comparable string. The prefixes keep a written text from ever
        // equalling a refusal, and "(none)" stands for a null result, where no node is left. Only
        // TreeInputException counts as a refusal; any other exception fails the test.
        string Outcome(Func<string?> write)
        {
            try { return "text " + (write() ?? "(none)"); }
            catch (Seesaw.Cloud.Tree.TreeInputException e) { return $"refused {e.Status}: {e.Message}"; }
        }
        // The tree route builds the JSON nodes and then serializes them, while the next line
        // produces the text directly. Comparing the strings also catches differences in escaping
        // and key order that a comparison of values would miss.
        var tree = Outcome(() => Seesaw.Cloud.Tree.TreeValues.Normalize(parsed.RootElement, depth)?.ToJsonString());
        var straight = Outcome(() => Seesaw.Cloud.Tree.TreeValues.NormalizedJson(parsed.RootElement, depth));
        Assert.Equal(tree, straight);
    }
}
