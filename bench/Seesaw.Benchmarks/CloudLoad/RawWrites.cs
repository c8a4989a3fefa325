/*
 * Measures how many read-then-write saves SQLite and PostgreSQL complete in a given time, with
 * only the database driver in between. Both methods create a nodes table, then loop until the time
 * is up and put the latency of each committed transaction into a Latencies. SQLite works in a
 * temporary folder that is deleted afterwards, while PostgreSQL uses the caller's database and
 * leaves the table there. The seconds returned are those that really passed, so work out a rate
 * from them and not from the length asked for.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Seesaw.Benchmarks;

/// <summary>
/// The statements of one save without the service: read the player's node and write it back, one
/// transaction and one flush a save, over 256 players' nodes in turn.
/// </summary>
internal static class RawWrites
{
    /// <summary>
    /// A multiple of the 16 PostgreSQL writers, so each writer keeps to 16 nodes of its own: writer
    /// 3 takes 3, 19, up to 243, then 259 % 256 = 3 again.
    /// </summary>
    private const int Nodes = 256;
    private const string Doc = "{\"chapterComplete\":0,\"levelComplete\":4,\"zappers\":5,\"bombs\":6,\"coins\":2000,\"lives\":3,\"spinsAvailable\":2,\"unlimitedLivesTimeEnd\":\"12/21/2026 9:00:05 AM\",\"unlimitedLivesEnabled\":false,\"adsEnabled\":true,\"lastOpened\":\"12/21/2026\",\"dayCount\":3,\"levelSelectorTutorialRun\":1,\"indicateGameObjectiveTutorialRun\":1,\"indicateMovingSliderTutorialRun\":1,\"soundOn\":true}";

    /// <summary>One writer, as SQLite takes one at a time.</summary>
    public static (int Writers, Latencies Writes, double Seconds) Sqlite(TimeSpan length)
    {
        var folder = Directory.CreateTempSubdirectory("seesaw-cloud-raw-").FullName;
        try
        {
            using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "raw.db")};Pooling=False");
            connection.Open();
            // With a write-ahead log, FULL makes SQLite sync the log at each commit, which is the
            // one flush a save.
            foreach (var sql in new[] { "PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL", "CREATE TABLE nodes (uid TEXT PRIMARY KEY, doc TEXT NOT NULL)" })
            {
                using var setup = connection.CreateCommand();
                setup.CommandText = sql;
                setup.ExecuteNonQuery();
            }
            var writes = new Latencies();
            var started = Stopwatch.GetTimestamp();
            // The time is checked only between saves, so the last save runs to its end. The first
            // 256 rounds insert, later ones update the same rows.
            for (int i = 0; Stopwatch.GetElapsedTime(started) < length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                // Not deferred, so the write lock is taken here and the read never has to be
                // upgraded to a write.
                using var transaction = connection.BeginTransaction(deferred: false);
                using (var read = connection.CreateCommand())
                {
                    read.CommandText = "SELECT doc FROM nodes WHERE uid = $uid";
                    read.Parameters.AddWithValue("$uid", "u" + i % Nodes);
                    read.ExecuteScalar();
                }
                using (var write = connection.CreateCommand())
                {
                    write.CommandText = "INSERT INTO nodes (uid, doc) VALUES ($uid, $doc) ON CONFLICT (uid) DO UPDATE SET doc = excluded.doc";
                    write.Parameters.AddWithValue("$uid", "u" + i % Nodes);
                    write.Parameters.AddWithValue("$doc", Doc);
                    write.ExecuteNonQuery();
                }
                transaction.Commit();
                writes.Add(true, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return (1, Latencies.Merge([writes]), Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
        finally
        {
            // The connection was disposed on leaving the try block, so the database file is closed
            // before its folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>16 writers, each on its own connection, each write under the node's lock as the service takes it.</summary>
    public static (int Writers, Latencies Writes, double Seconds) Postgres(string connectionString, TimeSpan length)
    {
        const int writers = 16;
        using (var setup = new NpgsqlConnection(connectionString))
        {
            setup.Open();
            // The database must not hold a nodes table yet, or this throws before the timing
            // starts.
            using var create = new NpgsqlCommand("CREATE TABLE nodes (uid TEXT PRIMARY KEY, doc TEXT NOT NULL)", setup);
            create.ExecuteNonQuery();
        }
        // Shared by the writers, so opening their connections counts towards the length but not
        // towards a save's latency.
        var started = Stopwatch.GetTimestamp();
        var parts = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            // One per writer, merged after all have ended, so adding needs no lock.
            var writes = new Latencies();
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            for (int i = w; Stopwatch.GetElapsedTime(started) < length; i += writers)
            {
                long start = Stopwatch.GetTimestamp();
                var uid = "u" + i % Nodes;
                await using var transaction = await connection.BeginTransactionAsync();
                // Held until the transaction ends, so the commit releases it. The writers' nodes
                // don't overlap, so this adds the cost of taking the lock, hardly any waiting.
                await using (var take = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@uid, 0))", connection, transaction))
                {
                    take.Parameters.AddWithValue("uid", uid);
                    await take.ExecuteNonQueryAsync();
                }
                await using (var read = new NpgsqlCommand("SELECT doc FROM nodes WHERE uid = @uid", connection, transaction))
                {
                    read.Parameters.AddWithValue("uid", uid);
                    await read.ExecuteScalarAsync();
                }
                await using (var write = new NpgsqlCommand("INSERT INTO nodes (uid, doc) VALUES (@uid, @doc) ON CONFLICT (uid) DO UPDATE SET doc = excluded.doc", connection, transaction))
                {
                    write.Parameters.AddWithValue("uid", uid);
                    write.Parameters.AddWithValue("doc", Doc);
                    await write.ExecuteNonQueryAsync();
                }
                await transaction.CommitAsync();
                writes.Add(true, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return writes;
        })).ToArray();
        // Blocks until the writers have ended; if one failed, its exception is thrown here and no
        // result is returned.
        var done = Task.WhenAll(parts).GetAwaiter().GetResult();
        return (writers, Latencies.Merge(done), Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
