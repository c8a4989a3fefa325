/*
 * Checks how the SQL store groups queued writes into commits, over HTTP against a running test
 * service and on each store that TestStores.All supplies. The first test blocks the writer with a
 * database lock taken from outside, lets further writes pile up, then releases it and compares
 * answers, commit count and stored nodes. The second sends one player's writes in a known order
 * and reads that order back from the node's keys. Both steer by the store's batch counters, polled
 * through Until, rather than by fixed delays.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Seesaw.Cloud.Storage;

namespace Seesaw.Cloud.Tests;

public class BatchTests
{
    /// <summary>
    /// Keeps the service's writer waiting, as a slow flush would, so that the writes sent meanwhile
    /// queue up: on SQLite the database's write lock, on PostgreSQL the lock on one player's node.
    /// </summary>
    private static async Task<IAsyncDisposable> HoldWritesAsync(CloudTestServer server, string? postgres, string uid)
    {
        // The uid matters only on PostgreSQL, where it must be the player whose write is sent
        // first; the SQLite lock covers the whole database.
        if (postgres is null)
        {
            var connection = new SqliteConnection("Data Source=" + Path.Combine(server.DataDir, "cloud.db"));
            await connection.OpenAsync();
            // A deferred transaction would take no write lock until its first write, and so would
            // hold nobody up.
            var transaction = connection.BeginTransaction(deferred: false);
            return new Held(async () => { await transaction.RollbackAsync(); await connection.DisposeAsync(); });
        }
        var pg = new NpgsqlConnection(postgres);
        await pg.OpenAsync();
        var pgTransaction = await pg.BeginTransactionAsync();
        // The lock belongs to the transaction, so the rollback releases it. It blocks the service
        // only while the service locks by the same hash of the uid; change the two together.
        await using (var take = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@uid, 0))", pg, pgTransaction))
        {
            take.Parameters.AddWithValue("uid", uid);
            await take.ExecuteNonQueryAsync();
        }
        return new Held(async () => { await pgTransaction.RollbackAsync(); await pg.DisposeAsync(); });
    }

    /// <summary>
    /// Lets an await using block end the hold, even when an assertion inside it fails.
    /// </summary>
    private sealed class Held(Func<Task> release) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await release();
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after 20 seconds, so a write that never arrives gives a
    /// message instead of a hang.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the writes did not reach the queue");
            await Task.Delay(5);
        }
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task Writes_that_arrive_together_commit_together_and_one_that_fails_fails_alone(string store)
    {
        string? postgres = null;
        Func<Task> drop = () => Task.CompletedTask;
        // SQLite needs no clean-up, so drop stays a no-op there. The server is declared inside the
        // try and is therefore disposed before the finally block drops the schema it uses.
        if (store == TestStores.Postgres) (postgres, drop) = await TestStores.NewPostgresSchemaAsync();
        try
        {
            // With a single lane all players share one writer. With more, writes for other players
            // could pass the held one on PostgreSQL, and the commit count below would not be
            // fixed.
            await using var server = await CloudTestServer.StartAsync(store, postgres: postgres,
                settings: [.. CloudTestServer.NoLimits, "--write-lanes", "1"]);
            var batches = ((SqlCloudStore)server.Services.GetRequiredService<ICloudStore>()).Batches;
            var first = await server.SignInAsync();
            var others = new[] { await server.SignInAsync(), await server.SignInAsync(), await server.SignInAsync() };
            var full = await server.SignInAsync();
            // The full player's node is 200 KiB: 60 KiB more would take it past its 256.
            var chunk = new string('x', 50 * 1024);
            // Each answer is awaited, so these four writes are finished before the counters are
            // read.
            for (int i = 0; i < 4; i++)
                Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Patch, full.NodeUrl, $"{{\"part{i}\":\"{chunk}\"}}", full.Token)).Status);

            // Sign-ins and setup may have moved the counters, so everything below is measured from
            // here. No write is outstanding, which is why Taken can be compared with a starting
            // value of Queued.
            var committedBefore = batches.Committed;
            var queuedBefore = batches.Queued;
            Task<(HttpStatusCode Status, JsonNode? Body)> firstWrite, tooBig, after;
            var together = new List<Task<(HttpStatusCode Status, JsonNode? Body)>>();
            await using (await HoldWritesAsync(server, postgres, first.Uid))
            {
                // The first write is taken and waits on the lock; the rest queue behind it.
                firstWrite = server.Send(HttpMethod.Put, first.NodeUrl, "{\"lives\":1}", first.Token);
                // Waits for taken, not just queued: otherwise the next writes could join the first
                // one's batch and there would be one commit instead of two.
                await Until(() => batches.Taken == queuedBefore + 1);
                // Three shapes of write share the batch: a whole node, a key that is a path ("a/b"
                // is stored as b inside a), and an update from the root that names the node by its
                // path.
                together.Add(server.Send(HttpMethod.Put, others[0].NodeUrl, "{\"lives\":2}", others[0].Token));
                together.Add(server.Send(HttpMethod.Patch, others[1].NodeUrl, "{\"a/b\":3}", others[1].Token));
                together.Add(server.Send(HttpMethod.Patch, "/v1/db/.json", $"{{\"gamemanagerdata/{others[2].Uid}\":{{\"lives\":4}}}}", others[2].Token));
                // These three may queue in any order, as each has its own player: 1 held + 3 = 4.
                await Until(() => batches.Queued == queuedBefore + 4);
                tooBig = server.Send(HttpMethod.Patch, full.NodeUrl, $"{{\"more\":\"{new string('y', 60 * 1024)}\"}}", full.Token);
                // The order of the two writes to the full node matters, so the refused one must be
                // queued before the next is sent.
                await Until(() => batches.Queued == queuedBefore + 5);
                after = server.Send(HttpMethod.Patch, full.NodeUrl, "{\"lives\":5}", full.Token);
                await Until(() => batches.Queued == queuedBefore + 6);
            }

            // Answers are awaited only after the lock is released; inside the block they would
            // wait on a lock this test holds.
            Assert.Equal(HttpStatusCode.OK, (await firstWrite).Status);
            foreach (var write in together) Assert.Equal(HttpStatusCode.OK, (await write).Status);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await tooBig).Status);
            Assert.Equal(HttpStatusCode.OK, (await after).Status);
            // One commit for the first write alone and one for the five behind it, the refused
            // write included.
            Assert.Equal(committedBefore + 2, batches.Committed);

            Assert.Equal("{\"lives\":1}", await server.NodeJsonAsync(first));
            Assert.Equal("{\"lives\":2}", await server.NodeJsonAsync(others[0]));
            Assert.Equal("{\"a\":{\"b\":3}}", await server.NodeJsonAsync(others[1]));
            Assert.Equal("{\"lives\":4}", await server.NodeJsonAsync(others[2]));
            // The refused write left no trace; the one after it in the same batch built on what was stored.
            var node = JsonNode.Parse(await server.NodeJsonAsync(full))!.AsObject();
            // The refused "more" is missing, and "lives" comes last because its patch added it to
            // the four stored parts.
            Assert.Equal(["part0", "part1", "part2", "part3", "lives"], node.Select(kv => kv.Key));
        }
        finally
        {
            await drop();
        }
    }

    [Theory]
    [MemberData(nameof(TestStores.All), MemberType = typeof(TestStores))]
    public async Task One_players_writes_sent_at_once_are_stored_in_the_order_they_came(string store)
    {
        await using var server = await CloudTestServer.StartAsync(store);
        var player = await server.SignInAsync();
        var batches = ((SqlCloudStore)server.Services.GetRequiredService<ICloudStore>()).Batches;
        // Each write is queued before the next leaves. Every one adds its own key, and a node keeps its
        // keys in the order they were added, so the stored node shows the order the writes were applied.
        var writes = new List<Task<(HttpStatusCode Status, JsonNode? Body)>>();
        for (int i = 1; i <= 40; i++)
        {
            // Read before the send, so that the wait below sees this write arrive. Its answer is
            // not awaited, which leaves earlier writes free to be still in progress.
            var queued = batches.Queued;
            // Write 20 replaces the whole node, so it must wipe w1 to w19 and nothing later. An
            // earlier patch applied after it would leave an extra key, and a later one applied
            // before it would lose its key.
            writes.Add(i == 20
                ? server.Send(HttpMethod.Put, player.NodeUrl, "{\"w0\":0}", player.Token)
                : server.Send(HttpMethod.Patch, player.NodeUrl, $"{{\"w{i}\":{i}}}", player.Token));
            await Until(() => batches.Queued > queued);
        }
        foreach (var write in writes) Assert.Equal(HttpStatusCode.OK, (await write).Status);
        var keys = JsonNode.Parse(await server.NodeJsonAsync(player))!.AsObject().Select(kv => kv.Key);
        // Range(21, 20) gives w21 to w40, the patches sent after the replacement.
        Assert.Equal(["w0", .. Enumerable.Range(21, 20).Select(i => "w" + i)], keys);
    }
}
