/*
 * Keeps players, short-lived auth codes and one text document per player in three SQL tables,
 * using statements that both databases accept. A subclass supplies the data source, and its
 * InitializeAsync must create the tables before the other calls touch them. IssueAuthCodeAsync
 * stores a code's hash against a player, and RedeemAuthCodeAsync later trades that hash for the
 * player's identity. UpdateNodeAsync reads, changes and writes a document inside one locked
 * transaction, while ReadNodeAsync takes neither turn nor lock.
 */
using System.Data;
using System.Data.Common;

namespace Seesaw.Cloud.Storage;

/// <summary>The SQL both databases share; each subclass adds how it opens, locks and names itself.</summary>
public abstract class SqlCloudStore(DbDataSource dataSource) : ICloudStore
{
    protected DbDataSource DataSource { get; } = dataSource;

    public abstract string Kind { get; }

    /// <summary>
    /// Times are Unix seconds. IF NOT EXISTS lets this run at each start, but it also means a
    /// column edited here does not reach a table that already exists. The UNIQUE on key_hash is
    /// required by the ON CONFLICT (key_hash) upsert.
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
        """;

    public abstract Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Waits for this process's turn to write, where the database takes one writer at a time.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Begins a transaction that holds the player's node against other writers until it ends.</summary>
    protected abstract Task<DbTransaction> BeginNodeWriteAsync(DbConnection connection, string uid, CancellationToken cancellationToken);

    /// <summary>
    /// newUid counts only when keyHash is new. If a key first came with uid A and now comes with B,
    /// the row keeps A, takes the new display name, and A is returned.
    /// </summary>
    public async Task<PlayerIdentity> IssueAuthCodeAsync(string keyHash, string newUid, string displayName, string codeHash,
        DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        // Declared first so that it is disposed last: the next writer gets its turn only after
        // this transaction and connection are closed.
        using var turn = await EnterWriteAsync(cancellationToken);
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        PlayerIdentity player;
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
        // Expired codes that nobody redeemed are cleared here, each time a new one is issued.
        await using (var sweep = Command(connection, transaction, "DELETE FROM auth_codes WHERE expires_at <= @now",
            ("@now", now.ToUnixTimeSeconds())))
            await sweep.ExecuteNonQueryAsync(cancellationToken);
        // Uses the uid the upsert returned, as newUid may have been ignored. A code hash already
        // present breaks the primary key, and the uncommitted transaction then takes the player
        // change back too.
        await using (var insert = Command(connection, transaction,
            "INSERT INTO auth_codes (code_hash, uid, expires_at) VALUES (@code, @uid, @exp)",
            ("@code", codeHash), ("@uid", player.Uid), ("@exp", expiresAt.ToUnixTimeSeconds())))
            await insert.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return player;
    }

    /// <summary>
    /// Gives null for a code that is unknown, already used or expired, or whose player row is
    /// missing. The delete runs without a transaction and stands by itself, so a refused expired
    /// code is gone as well.
    /// </summary>
    public async Task<PlayerIdentity?> RedeemAuthCodeAsync(string codeHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        using var turn = await EnterWriteAsync(cancellationToken);
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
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
        // Both sides are cut to whole seconds: an expiry of 100.9 is stored as 100, so the code is
        // refused from 100.0 on.
        if (expiresAt <= now.ToUnixTimeSeconds()) return null;
        await using var find = Command(connection, null, "SELECT display_name FROM players WHERE uid = @uid", ("@uid", uid));
        return await find.ExecuteScalarAsync(cancellationToken) is string name ? new PlayerIdentity(uid, name) : null;
    }

    public async Task<string?> ReadNodeAsync(string uid, CancellationToken cancellationToken)
    {
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        await using var read = Command(connection, null, "SELECT doc FROM nodes WHERE uid = @uid", ("@uid", uid));
        // The doc column is NOT NULL, so null here means that there is no row.
        return await read.ExecuteScalarAsync(cancellationToken) as string;
    }

    /// <summary>
    /// The callback gets null when no document exists and returns null to remove it. It runs while
    /// the turn and lock are held, so keep it short and never update the same store from inside it.
    /// If it throws, nothing is committed.
    /// </summary>
    public async Task UpdateNodeAsync(string uid, Func<string?, string?> change, CancellationToken cancellationToken)
    {
        using var turn = await EnterWriteAsync(cancellationToken);
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        // The lock must come before the read: otherwise two writers could start from the same
        // text, and the later write would erase the earlier one.
        await using var transaction = await BeginNodeWriteAsync(connection, uid, cancellationToken);
        string? before;
        await using (var read = Command(connection, transaction, "SELECT doc FROM nodes WHERE uid = @uid", ("@uid", uid)))
            before = await read.ExecuteScalarAsync(cancellationToken) as string;
        var after = change(before);
        if (after is null)
        {
            await using var delete = Command(connection, transaction, "DELETE FROM nodes WHERE uid = @uid", ("@uid", uid));
            await delete.ExecuteNonQueryAsync(cancellationToken);
        }
        else
        {
            await using var write = Command(connection, transaction, """
                INSERT INTO nodes (uid, doc) VALUES (@uid, @doc)
                ON CONFLICT (uid) DO UPDATE SET doc = excluded.doc
                """, ("@uid", uid), ("@doc", after));
            await write.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Values travel as parameters, not as SQL text. The caller disposes the command, and must pass
    /// the transaction open on that connection, if there is one.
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

    /// <summary>
    /// The store owns the data source passed to its constructor and closes it here.
    /// </summary>
    public void Dispose()
    {
        DataSource.Dispose();
        GC.SuppressFinalize(this);
    }
}
