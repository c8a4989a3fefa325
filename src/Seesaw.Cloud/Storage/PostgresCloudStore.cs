using Npgsql;
using NpgsqlTypes;

namespace Seesaw.Cloud.Storage;

/// <summary>
/// PostgreSQL through Npgsql: the store for more players than one machine serves, and for several
/// service instances. A batch of saves that replace whole nodes (the game's) goes to the server in
/// one round trip; a batch with a partial update reads the nodes it changes first, in one more.
/// </summary>
/// <param name="writeLanes">Batches committed side by side: the server flushes them together, and one batch's round trips do not hold up the next.</param>
public sealed class PostgresCloudStore(string connectionString, int writeLanes = 4, TimeProvider? clock = null)
    : SqlCloudStore(NpgsqlDataSource.Create(WithPoolLimit(connectionString)), writeLanes, clock)
{
    /// <summary>
    /// Connections one instance keeps at most, unless the connection string says (Maximum Pool Size).
    /// The driver's own default equals the server's whole default allowance, so one busy instance
    /// would lock every other client out.
    /// </summary>
    public const int DefaultMaxPoolSize = 32;

    private static string WithPoolLimit(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        bool given = connectionString.Contains("Maximum Pool Size", StringComparison.OrdinalIgnoreCase)
            || connectionString.Contains("Max Pool Size", StringComparison.OrdinalIgnoreCase);
        if (!given) builder.MaxPoolSize = DefaultMaxPoolSize;
        return builder.ConnectionString;
    }

    // Any fixed number: instances starting together take turns making the tables.
    private const long SchemaLockId = 0x5EE5A7C10D;

    private NpgsqlDataSource Npgsql => (NpgsqlDataSource)DataSource;

    public override string Kind
    {
        get
        {
            var builder = new NpgsqlConnectionStringBuilder(DataSource.ConnectionString);
            return $"PostgreSQL ({builder.Host}/{builder.Database})";
        }
    }

    public override async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        await using (var lockSchema = Command(connection, null, "SELECT pg_advisory_lock(@id)", ("@id", SchemaLockId)))
            await lockSchema.ExecuteNonQueryAsync(cancellationToken);
        try
        {
            await using var schema = Command(connection, null, Schema + "\nALTER TABLE nodes ADD COLUMN IF NOT EXISTS written_at BIGINT;");
            await schema.ExecuteNonQueryAsync(cancellationToken);
        }
        finally
        {
            await using var unlock = Command(connection, null, "SELECT pg_advisory_unlock(@id)", ("@id", SchemaLockId));
            await unlock.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }

    private protected override async ValueTask<WriteTurn> BeginWriteTurnAsync(CancellationToken cancellationToken)
    {
        var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        return new WriteTurn(connection, connection.DisposeAsync);
    }

    // Every writer of a node, in any instance, first takes a lock on the player's id (held to the end
    // of the transaction; it works also before the row exists), so a node is never written between
    // another writer's read and write. Taken in one order, so two batches never wait on each other.
    private const string LockNodes = """
        SELECT pg_advisory_xact_lock(h) FROM (
            SELECT DISTINCT hashtextextended(u, 0) AS h FROM unnest(@uids) AS u ORDER BY h OFFSET 0) AS ordered
        """;

    private protected override async Task CommitBatchAsync(IReadOnlyList<PendingWrite> batch)
    {
        var uids = batch.Select(w => w.Uid).Distinct(StringComparer.Ordinal).ToArray();
        var firstWrites = new HashSet<string>(StringComparer.Ordinal);
        var toRead = batch.Where(w => firstWrites.Add(w.Uid) && w.ReadsBefore).Select(w => w.Uid).ToArray();
        await using var connection = await Npgsql.OpenConnectionAsync();
        var stored = new Dictionary<string, string>(StringComparer.Ordinal);
        bool inTransaction = toRead.Length > 0;
        if (inTransaction)
        {
            await using var read = new NpgsqlBatch(connection);
            read.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
            read.BatchCommands.Add(WithUids(new NpgsqlBatchCommand(LockNodes), "uids", uids));
            read.BatchCommands.Add(WithUids(new NpgsqlBatchCommand("SELECT uid, doc FROM nodes WHERE uid = ANY(@reads)"), "reads", toRead));
            await using var reader = await read.ExecuteReaderAsync();
            do
            {
                if (reader.FieldCount == 2)
                    while (await reader.ReadAsync()) stored[reader.GetString(0)] = reader.GetString(1);
            } while (await reader.NextResultAsync());
        }
        try
        {
            var nodes = PendingWrite.ApplyAll(batch, uid => stored.GetValueOrDefault(uid));
            var kept = nodes.Where(n => n.Value is not null).ToArray();
            var gone = nodes.Where(n => n.Value is null).Select(n => n.Key).ToArray();
            await using var write = new NpgsqlBatch(connection);
            // Without a BEGIN the statements of one round trip are one transaction of their own.
            if (!inTransaction) write.BatchCommands.Add(WithUids(new NpgsqlBatchCommand(LockNodes), "uids", uids));
            if (kept.Length > 0)
            {
                var upsert = new NpgsqlBatchCommand("""
                    INSERT INTO nodes (uid, doc, written_at) SELECT u, d, @at FROM unnest(@uids, @docs) AS t(u, d)
                    ON CONFLICT (uid) DO UPDATE SET doc = excluded.doc, written_at = excluded.written_at
                    """);
                WithUids(upsert, "uids", kept.Select(n => n.Key).ToArray());
                WithUids(upsert, "docs", kept.Select(n => n.Value!).ToArray());
                upsert.Parameters.Add(new NpgsqlParameter("at", NpgsqlDbType.Bigint) { Value = Clock.GetUtcNow().ToUnixTimeSeconds() });
                write.BatchCommands.Add(upsert);
            }
            if (gone.Length > 0) write.BatchCommands.Add(WithUids(new NpgsqlBatchCommand("DELETE FROM nodes WHERE uid = ANY(@gone)"), "gone", gone));
            if (inTransaction) write.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
            // (When every write of a batch without reads was refused, there is nothing to send.)
            if (inTransaction || write.BatchCommands.Count > 1) await write.ExecuteNonQueryAsync();
            inTransaction = false;
        }
        finally
        {
            if (inTransaction) await RollBackAsync(connection);
        }
    }

    private static async Task RollBackAsync(NpgsqlConnection connection)
    {
        try
        {
            await using var rollback = new NpgsqlCommand("ROLLBACK", connection);
            await rollback.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // The connection is gone with its transaction; the pool opens a new one.
        }
    }

    private static NpgsqlBatchCommand WithUids(NpgsqlBatchCommand command, string name, string[] values)
    {
        command.Parameters.Add(new NpgsqlParameter(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values });
        return command;
    }
}
