using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Seesaw.Cloud.Storage;

/// <summary>
/// One SQLite file in write-ahead-log mode: readers never wait for the writer, and a write killed
/// half-way is rolled back when the file is next opened.
/// </summary>
public sealed class SqliteCloudStore(string path) : SqlCloudStore(SqliteFactory.Instance.CreateDataSource(
    new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString()))
{
    public override string Kind => "SQLite (" + path + ")";

    public override async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var connection = await DataSource.OpenConnectionAsync(cancellationToken);
        await using (var wal = Command(connection, null, "PRAGMA journal_mode = WAL"))
        {
            var mode = await wal.ExecuteScalarAsync(cancellationToken) as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"the database would not switch to write-ahead logging (it is in {mode} mode)");
        }
        await using var schema = Command(connection, null, Schema);
        await schema.ExecuteNonQueryAsync(cancellationToken);
    }

    // SQLite lets one writer in at a time. Writers of this process queue here rather than meet a
    // busy database, whose retries sleep far longer than a write takes; other processes on the same
    // file still meet it, and wait up to the timeout.
    private readonly SemaphoreSlim _writer = new(1, 1);

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken)
    {
        await _writer.WaitAsync(cancellationToken);
        return new Turn(_writer);
    }

    private sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;
        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }

    // BEGIN IMMEDIATE: the write lock is taken at the start, so two writers of one node never interleave.
    protected override Task<DbTransaction> BeginNodeWriteAsync(DbConnection connection, string uid, CancellationToken cancellationToken) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));
}
