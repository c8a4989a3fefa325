/*
 * Kills the service while players are saving and checks what a restart on the same storage finds.
 * Each writer sends its player's node over and over with a rising generation number and notes the
 * last one the service answered with OK. Node puts that number in all sixteen entries, and
 * GenerationOf reads it back, failing when entries disagree. A restarted service must therefore
 * show whole nodes that are no older than the last acknowledged save.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Seesaw.Cloud.Tests;

/// <summary>
/// The service runs in a process of its own here, so that killing it does not take the test run
/// with it.
/// </summary>
public class CrashTests
{
    /// <summary>
    /// Every third entry, from key0 to key15, holds the number as text and the others hold it as a
    /// number. Generation 7 gives key0 "7", key1 7, key2 7, key3 "7".
    /// </summary>
    private static string Node(int generation)
    {
        var node = new JsonObject();
        for (int i = 0; i < 16; i++) node["key" + i] = i % 3 == 0 ? JsonValue.Create(generation.ToString()) : JsonValue.Create(generation);
        return node.ToJsonString();
    }

    /// <summary>
    /// Reads texts and numbers alike through ToString. A node mixing generations 7 and 8 leaves two
    /// distinct values, and Assert.Single fails.
    /// </summary>
    private static int GenerationOf(JsonObject node)
    {
        // Checked first, because a node that had lost entries could still agree on one generation.
        Assert.Equal(16, node.Count);
        var generations = node.Select(kv => int.Parse(kv.Value!.ToString())).Distinct().ToList();
        return Assert.Single(generations);
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Killed_during_writes_the_service_comes_back_with_every_node_whole(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("seesaw-cloud-crash-").FullName;
        string? postgres = null;
        // Does nothing for SQLite, so the finally block can call it for either store.
        Func<Task> drop = () => Task.CompletedTask;
        if (store == TestStores.Postgres) (postgres, drop) = await TestStores.NewPostgresSchemaAsync();
        try
        {
            const int players = 8;
            var signedIn = new List<TestPlayer>();
            // Slot p is written by writer p alone and stays 0 until its first OK.
            var acknowledged = new int[players];
            using (var service = await ServiceProcess.StartAsync(dataDir, postgres))
            {
                await using var setup = new HttpBackdoor(service.Address);
                for (int p = 0; p < players; p++) signedIn.Add(await setup.SignInAsync());

                using var stop = new CancellationTokenSource();
                var writers = Enumerable.Range(0, players).Select(p => Task.Run(async () =>
                {
                    using var http = new HttpClient { BaseAddress = service.Address };
                    // The next generation is sent only after the previous request has ended, so a
                    // writer has at most one save in flight.
                    for (int generation = 1; !stop.IsCancellationRequested; generation++)
                    {
                        var player = signedIn[p];
                        using var request = new HttpRequestMessage(HttpMethod.Patch, "/v1/db/.json")
                        {
                            Content = new StringContent($"{{\"/gamemanagerdata/{player.Uid}\":{Node(generation)}}}", Encoding.UTF8, "application/json"),
                        };
                        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
                        // The kill breaks requests in flight. The resulting HttpRequestException
                        // is the expected end of a writer, while other exceptions surface at
                        // WhenAll.
                        try
                        {
                            using var response = await http.SendAsync(request);
                            // Just an OK counts as a promise; a save that was sent but not
                            // answered may be found or not.
                            if (response.StatusCode == HttpStatusCode.OK) acknowledged[p] = generation;
                        }
                        catch (HttpRequestException) { return; }
                    }
                })).ToList();

                // Let the writers get going, then pull the plug while they are mid-flight.
                while (acknowledged.Any(a => a < 5)) await Task.Delay(20);
                // By now each writer has at least five acknowledged saves, and during this pause
                // they go on saving, so the kill lands amid writes.
                await Task.Delay(150);
                // Comes before the cancel: the other way round, the writers could finish and the
                // kill would hit an idle service.
                service.Kill();
                stop.Cancel();
                // Once the writers have ended, the acknowledged numbers are final and can be
                // compared.
                await Task.WhenAll(writers);
            }

            // Same data folder and same schema, so this process starts from exactly what the
            // killed one left behind.
            using var restarted = await ServiceProcess.StartAsync(dataDir, postgres);
            await using var check = new HttpBackdoor(restarted.Address);
            for (int p = 0; p < players; p++)
            {
                // The old tokens still work: the signing key was kept in the data folder.
                var node = await check.GetNodeAsync(signedIn[p]);
                // With generation 8 acknowledged and 9 in flight at the kill, both 8 and 9 pass
                // and 7 fails.
                Assert.True(GenerationOf(node) >= acknowledged[p], $"player {p}: an acknowledged save was lost");
            }
        }
        finally
        {
            // The restarted process is disposed on leaving the try block, so it no longer holds
            // the schema or the folder.
            await drop();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Plain HTTP calls to a service in another process.</summary>
    private sealed class HttpBackdoor(Uri address) : IAsyncDisposable
    {
        private readonly HttpClient _http = new() { BaseAddress = address };

        /// <summary>
        /// The same key, code and token exchange as CloudTestServer.SignInAsync, but without a
        /// display name.
        /// </summary>
        public async Task<TestPlayer> SignInAsync()
        {
            var key = CloudTestServer.NewPlayerKey();
            var signIn = await _http.PostAsync("/v1/players/signin", Json(new JsonObject { ["playerKey"] = key }));
            var code = (string)JsonNode.Parse(await signIn.Content.ReadAsStringAsync())!["authCode"]!;
            var token = JsonNode.Parse(await (await _http.PostAsync("/v1/auth/token", Json(new JsonObject { ["authCode"] = code }))).Content.ReadAsStringAsync())!;
            return new TestPlayer(key, (string)token["uid"]!, (string)token["idToken"]!);
        }

        public async Task<JsonObject> GetNodeAsync(TestPlayer player)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, player.NodeUrl);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            using var response = await _http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // A node that is missing or not an object ends the test with an exception here.
            return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        }

        private static StringContent Json(JsonObject body) => new(body.ToJsonString(), Encoding.UTF8, "application/json");

        public ValueTask DisposeAsync()
        {
            _http.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
