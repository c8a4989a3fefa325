using Microsoft.Data.Sqlite;

namespace Seesaw.Cloud.Storage;

/// <summary>
/// One SQLite file in write-ahead-log mode: readers never wait for the writer, and a write killed
/// half-way is rolled back when the file is next opened. Every write of this process goes through
/// one connection, in turn; node writes are committed in batches.
/// </summary>
public sealed class SqliteCloudStore(string path, TimeProvider? clock = null)
    : SqlCloudStore(SqliteFactory.Instance.CreateDataSource(ConnectionString(path)), writeLanes: 1, clock)
{
    public override string Kind => "SQLite (" + path + ")";

    private static string ConnectionString(string path) =>
        new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();

    // SQLite lets one writer in at a time. Writers of this process queue here rather than meet a
    // busy database, whose retries sleep far longer than a write takes; other processes on the same
    // file still meet it, and wait up to the timeout.
    private readonly SemaphoreSlim _writer = new(1, 1);
    private SqliteConnection? _writeConnection;

    /// <summary>True when the database file was already there and open to other users (it is not any more).</summary>
    public bool WasOpenToOthers { get; private set; }

    public override async Task InitializeAsync(CancellationToken cancellationToken)
    {
        // Made empty and owner-only before SQLite opens it; its log files take the same rights.
        WasOpenToOthers = PrivateFiles.MakeFile(path);
        foreach (var log in new[] { path + "-wal", path + "-shm" }) WasOpenToOthers |= PrivateFiles.CloseToOthers(log);
        await using var turn = await BeginWriteTurnAsync(cancellationToken);
        await using (var schema = Command(turn.Connection, null, Schema))
            await schema.ExecuteNonQueryAsync(cancellationToken);
        // When each node was written came later: a database made before gets the column. In one
        // transaction, so two instances starting on one file do not both add it.
        await using var transaction = await turn.Connection.BeginTransactionAsync(cancellationToken);
        await using (var has = Command(turn.Connection, transaction, "SELECT count(*) FROM pragma_table_info('nodes') WHERE name = 'written_at'"))
        {
            if (Convert.ToInt64(await has.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture) == 0)
            {
                await using var add = Command(turn.Connection, transaction, "ALTER TABLE nodes ADD COLUMN written_at BIGINT");
                await add.ExecuteNonQueryAsync(cancellationToken);
            }
        }
        await transaction.CommitAsync(cancellationToken);
    }

    private protected override async ValueTask<WriteTurn> BeginWriteTurnAsync(CancellationToken cancellationToken)
    {
        await _writer.WaitAsync(cancellationToken);
        try
        {
            _writeConnection ??= await OpenWriterAsync(cancellationToken);
            return new WriteTurn(_writeConnection, EndTurn);
        }
        catch
        {
            _writer.Release();
            throw;
        }
    }

    private ValueTask EndTurn()
    {
        // A connection that broke (the disk went away) is opened afresh for the next writer.
        if (_writeConnection is { State: not System.Data.ConnectionState.Open } broken)
        {
            broken.Dispose();
            _writeConnection = null;
        }
        _writer.Release();
        return ValueTask.CompletedTask;
    }

    private async Task<SqliteConnection> OpenWriterAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(ConnectionString(path));
        try
        {
            await connection.OpenAsync(cancellationToken);
            await using (var wal = Command(connection, null, "PRAGMA journal_mode = WAL"))
            {
                var mode = await wal.ExecuteScalarAsync(cancellationToken) as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException($"the database would not switch to write-ahead logging (it is in {mode} mode)");
            }
            // FULL: every commit is flushed to the disk before it is answered. NORMAL would flush the
            // log only at checkpoints, so a power cut could lose saves the players were told were kept.
            await using (var synchronous = Command(connection, null, "PRAGMA synchronous = FULL"))
                await synchronous.ExecuteNonQueryAsync(cancellationToken);
            await using (var check = Command(connection, null, "PRAGMA synchronous"))
            {
                if (Convert.ToInt64(await check.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture) != 2)
                    throw new InvalidOperationException("the database would not flush every commit (synchronous = FULL)");
            }
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>The writer's synchronous setting as SQLite reports it (2 is FULL).</summary>
    internal async Task<long> SynchronousSettingAsync()
    {
        await using var turn = await BeginWriteTurnAsync(CancellationToken.None);
        await using var check = Command(turn.Connection, null, "PRAGMA synchronous");
        return Convert.ToInt64(await check.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Readers kept open with their statement ready: a read is then one step of SQLite, without
    // opening a connection or parsing the query again.
    private readonly System.Collections.Concurrent.ConcurrentQueue<NodeReader> _readers = new();
    private readonly int _readersKept = 2 * Environment.ProcessorCount;

    private sealed class NodeReader : IDisposable
    {
        public readonly SqliteConnection Connection;
        public readonly SqliteCommand Select;

        public NodeReader(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
            Select = Connection.CreateCommand();
            Select.CommandText = "SELECT doc, written_at FROM nodes WHERE uid = $uid";
            Select.Parameters.Add("$uid", SqliteType.Text);
            Select.Prepare();
        }

        public void Dispose()
        {
            Select.Dispose();
            Connection.Dispose();
        }
    }

    public override Task<StoredNode?> ReadNodeAsync(string uid, CancellationToken cancellationToken)
    {
        var reader = _readers.TryDequeue(out var kept) ? kept : new NodeReader(ConnectionString(path));
        try
        {
            reader.Select.Parameters[0].Value = uid;
            StoredNode? doc;
            using (var row = reader.Select.ExecuteReader())
                doc = row.Read() ? Node(row) : null;
            if (_readers.Count < _readersKept) _readers.Enqueue(reader);
            else reader.Dispose();
            return Task.FromResult(doc);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    private protected override async Task CommitBatchAsync(IReadOnlyList<PendingWrite> batch)
    {
        await using var turn = await BeginWriteTurnAsync(CancellationToken.None);
        var connection = (SqliteConnection)turn.Connection;
        using var transaction = connection.BeginTransaction(deferred: false);
        using var read = Command(connection, transaction, "SELECT doc FROM nodes WHERE uid = @uid", ("@uid", ""));
        var nodes = PendingWrite.ApplyAll(batch, uid =>
        {
            read.Parameters[0].Value = uid;
            return read.ExecuteScalar() as string;
        });
        using var write = Command(connection, transaction, """
            INSERT INTO nodes (uid, doc, written_at) VALUES (@uid, @doc, @at)
            ON CONFLICT (uid) DO UPDATE SET doc = excluded.doc, written_at = excluded.written_at
            """, ("@uid", ""), ("@doc", ""), ("@at", Clock.GetUtcNow().ToUnixTimeSeconds()));
        using var delete = Command(connection, transaction, "DELETE FROM nodes WHERE uid = @uid", ("@uid", ""));
        foreach (var (uid, doc) in nodes)
        {
            if (doc is null)
            {
                delete.Parameters[0].Value = uid;
                delete.ExecuteNonQuery();
            }
            else
            {
                write.Parameters[0].Value = uid;
                write.Parameters[1].Value = doc;
                write.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    private protected override async ValueTask DisposeConnectionsAsync()
    {
        if (_writeConnection is not null) await _writeConnection.DisposeAsync();
        _writeConnection = null;
        while (_readers.TryDequeue(out var reader)) reader.Dispose();
    }
}
