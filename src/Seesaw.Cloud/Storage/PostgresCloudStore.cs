using System.Data.Common;
using Npgsql;

namespace Seesaw.Cloud.Storage;

/// <summary>PostgreSQL through Npgsql: the store for more players than one machine serves, and for several service instances.</summary>
public sealed class PostgresCloudStore(string connectionString) : SqlCloudStore(NpgsqlDataSource.Create(WithPoolLimit(connectionString)))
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
            await using var schema = Command(connection, null, Schema);
            await schema.ExecuteNonQueryAsync(cancellationToken);
        }
        finally
        {
            await using var unlock = Command(connection, null, "SELECT pg_advisory_unlock(@id)", ("@id", SchemaLockId));
            await unlock.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }

    // A lock on the player's id, held to the end of the transaction; it works also before the row exists.
    protected override async Task<DbTransaction> BeginNodeWriteAsync(DbConnection connection, string uid, CancellationToken cancellationToken)
    {
        var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using var lockNode = Command(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@uid, 0))", ("@uid", uid));
        await lockNode.ExecuteNonQueryAsync(cancellationToken);
        return transaction;
    }
}
