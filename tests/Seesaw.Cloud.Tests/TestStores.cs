using Npgsql;

namespace Seesaw.Cloud.Tests;

/// <summary>
/// The databases the storage tests run on: SQLite always, PostgreSQL when SEESAW_TEST_POSTGRES holds
/// a connection string (CI starts a throwaway server and sets it).
/// </summary>
public static class TestStores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "SEESAW_TEST_POSTGRES";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>On CI the PostgreSQL rows are always there, so a missing server fails instead of passing quietly.</summary>
    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (PostgresConnection is not null || Environment.GetEnvironmentVariable("CI") == "true") data.Add(Postgres);
            return data;
        }
    }

    /// <summary>A fresh, empty schema of the test server, and the connection string that uses it.</summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> NewPostgresSchemaAsync()
    {
        var baseConnection = PostgresConnection
            ?? throw new InvalidOperationException($"set {PostgresVariable} to a PostgreSQL connection string to run the PostgreSQL storage tests");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var withSchema = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ConnectionString;
        return (withSchema, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(baseConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        });
    }
}
