/*
 * Keeps players, one-time auth codes and nodes through plain ADO.NET, with SQL that SQLite and
 * PostgreSQL both accept. Issuing and redeeming a code take a write turn from the subclass and run
 * directly on its connection. Node writes go instead through a shared queue, which hands batches
 * to the subclass's CommitBatchAsync, while node reads open a connection of their own and wait for
 * neither. InitializeAsync has to finish before the other operations, since it makes their tables.
 */
using System.Data.Common;

namespace Seesaw.Cloud.Storage;

/// <summary>The SQL both databases share; each subclass adds how it opens, writes, batches and names itself.</summary>
public abstract class SqlCloudStore : ICloudStore, IAsyncDisposable
{
    private readonly WriteBatches _batches;

    private protected SqlCloudStore(DbDataSource dataSource, int writeLanes, TimeProvider? clock)
    {
        DataSource = dataSource;
        Clock = clock ?? TimeProvider.System;
        // DataSource and Clock are set before this because a subclass's CommitBatchAsync, reached
        // through this delegate, may use both.
        _batches = new WriteBatches(writeLanes, CommitBatchAsync);
    }

    protected DbDataSource DataSource { get; }

    /// <summary>What a batch's writes are stamped with (Last-Modified).</summary>
    protected TimeProvider Clock { get; }

    public abstract string Kind { get; }

    /// <summary>The queue of node writes and its counts.</summary>
    internal WriteBatches Batches => _batches;

    /// <summary>
    /// Can be run at every start: existing tables stay as they are, and the player count is taken
    /// from the table only when its row is missing, so a database with 3 players and no count
    /// starts at 3. SQLite needs the WHERE true to tell the upsert's ON CONFLICT from a join's ON.
    /// The nodes table here has no written_at, which ReadNodeAsync selects, so a subclass's
    /// InitializeAsync must add that column.
    /// </summary>
    protected const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            uid TEXT PRIMARY KEY,
            key_hash TEXT NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS auth_codes (
            code_hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS auth_codes_by_expiry ON auth_codes (expires_at);
        CREATE TABLE IF NOT EXISTS nodes (
            uid TEXT PRIMARY KEY,
            doc TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS service_counts (
            name TEXT PRIMARY KEY,
            value BIGINT NOT NULL);
        INSERT INTO service_counts (name, value) SELECT 'players', count(*) FROM players WHERE true
            ON CONFLICT (name) DO NOTHING;
        """;

    public abstract Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>A connection to write on, held until disposed: where the database takes one writer at a time, this process's turn.</summary>
    private protected abstract ValueTask<WriteTurn> BeginWriteTurnAsync(CancellationToken cancellationToken);

    /// <summary>Stores a batch of node writes in one transaction and returns once it is durable.</summary>
    private protected abstract Task CommitBatchAsync(IReadOnlyList<PendingWrite> batch);

    /// <summary>
    /// Disposing runs only the given end delegate, so that delegate must release the connection as
    /// well as any turn that was taken.
    /// </summary>
    private protected sealed class WriteTurn(DbConnection connection, Func<ValueTask> end) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;
        public ValueTask DisposeAsync() => end();
    }

    public async Task<PlayerIdentity?> IssueAuthCodeAsync(string keyHash, string newUid, string displayName, string codeHash,
        DateTimeOffset now, DateTimeOffset expiresAt, int maxPlayers, CancellationToken cancellationToken)
    {
        await using var turn = await BeginWriteTurnAsync(cancellationToken);
        var connection = turn.Connection;
        // Declared after the turn, so it is disposed first: an exception before the commit rolls
        // everything back while the connection is still held.
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        PlayerIdentity player;
        // A known key keeps its uid and created_at and only takes the new display name. RETURNING
        // gives the stored uid, so a key already held by A returns A even when newUid is B.
        await using (var upsert = Command(connection, transaction, """
            INSERT INTO players (uid, key_hash, display_name, created_at) VALUES (@uid, @key, @name, @now)
            ON CONFLICT (key_hash) DO UPDATE SET display_name = excluded.display_name
            RETURNING uid, display_name
            """, ("@uid", newUid), ("@key", keyHash), ("@name", displayName), ("@now", now.ToUnixTimeSeconds())))
        await using (var reader = await upsert.ExecuteReaderAsync(cancellationToken))
        {
            if (!await reader.ReadAsync(cancellationToken)) throw new InvalidOperationException("the player row was not returned");
            player = new PlayerIdentity(reader.GetString(0), reader.GetString(1));
        }
        if (player.Uid == newUid)
        {
            // A new player (the uid is fresh, so only the insert can have returned it): count them
            // in, in the same transaction, unless the service is full. The count's row lock also
            // makes instances on one database take turns here, so the limit holds exactly.
            await using var count = Command(connection, transaction,
                "UPDATE service_counts SET value = value + 1 WHERE name = 'players' AND (@max <= 0 OR value < @max)",
                ("@max", (long)maxPlayers));
            // No row changed means full: with a limit of 100, a value of 99 becomes 100, and the
            // next new player matches nothing. The rollback then also removes the player row
            // inserted above.
            if (await count.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                await transaction.RollbackAsync(cancellationToken);
                return null;
            }
        }
        // Expired codes of all players go here, so codes nobody redeems do not pile up. The bound
        // matches the one in RedeemAuthCodeAsync: a code is expired in the very second it names.
        await using (var sweep = Command(connection, transaction, "DELETE FROM auth_codes WHERE expires_at <= @now",
            ("@now", now.ToUnixTimeSeconds())))
            await sweep.ExecuteNonQueryAsync(cancellationToken);
        await using (var insert = Command(connection, transaction,
            "INSERT INTO auth_codes (code_hash, uid, expires_at) VALUES (@code, @uid, @exp)",
            ("@code", codeHash), ("@uid", player.Uid), ("@exp", expiresAt.ToUnixTimeSeconds())))
            await insert.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return player;
    }

    public async Task<PlayerIdentity?> RedeemAuthCodeAsync(string codeHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var turn = await BeginWriteTurnAsync(cancellationToken);
        var connection = turn.Connection;
        string uid;
        long expiresAt;
        // Deleting is what makes a code work once: of two requests with the same code, one gets the row.
        await using (var take = Command(connection, null,
            "DELETE FROM auth_codes WHERE code_hash = @code RETURNING uid, expires_at", ("@code", codeHash)))
        await using (var reader = await take.ExecuteReaderAsync(cancellationToken))
        {
            if (!await reader.ReadAsync(cancellationToken)) return null;
            uid = reader.GetString(0);
            expiresAt = reader.GetInt64(1);
        }
        // The delete was committed on its own, so an expired code is used up as well. Times are
        // cut to whole seconds: an expiry of 1000.9 is stored as 1000 and refused from 1000.0 on.
        if (expiresAt <= now.ToUnixTimeSeconds()) return null;
        await using var find = Command(connection, null, "SELECT display_name FROM players WHERE uid = @uid", ("@uid", uid));
        return await find.ExecuteScalarAsync(cancellationToken) is string name ? new PlayerIdentity(uid, name) : null;
    }

    public virtual async Task<StoredNode?> ReadNodeAsync(string uid, CancellationToken cancellationToken)
    {
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        await using var read = Command(connection, null, "SELECT doc, written_at FROM nodes WHERE uid = @uid", ("@uid", uid));
        await using var reader = await read.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? Node(reader) : null;
    }

    /// <summary>The node in the reader's current row (doc, written_at).</summary>
    protected static StoredNode Node(DbDataReader reader) =>
        new(reader.GetString(0), reader.IsDBNull(1) ? null : DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(1)));

    /// <summary>
    /// Only queues the write; the change delegate runs later, when its batch is committed, so it
    /// must not rely on state that the caller alters meanwhile.
    /// </summary>
    public Task UpdateNodeAsync(string uid, Func<string?, string?> change, bool readsBefore, CancellationToken cancellationToken) =>
        _batches.WriteAsync(new PendingWrite(uid, change, readsBefore), cancellationToken);

    /// <summary>
    /// The caller disposes the command. With a null transaction and none open on the connection,
    /// each statement commits by itself.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>Commits the writes still queued, then lets the database go.</summary>
    public async ValueTask DisposeAsync()
    {
        // The queue goes first because its last batches still need open connections; closing the
        // data source earlier would make those writes fail.
        await _batches.DisposeAsync();
        await DisposeConnectionsAsync();
        await DataSource.DisposeAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Blocks until the queued writes are done. AsTask is needed because a ValueTask may not be
    /// waited on synchronously before it completes.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// For connections a subclass holds open itself: called after the last batch and before the
    /// data source closes.
    /// </summary>
    private protected virtual ValueTask DisposeConnectionsAsync() => ValueTask.CompletedTask;
}
