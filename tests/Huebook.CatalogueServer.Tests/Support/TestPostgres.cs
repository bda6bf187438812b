namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>
/// The PostgreSQL server the tests may use, named by HUEBOOK_TEST_POSTGRES (a connection string; CI starts a throwaway
/// cluster and sets it). Without one the tests skip, except under CI=true, where a missing database is a failure.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "HUEBOOK_TEST_POSTGRES";

    public static string ConnectionString()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(value)) return value;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail($"CI=true but {Variable} names no PostgreSQL server; .ci/start-postgres starts one.");
        Skip.If(true, $"No PostgreSQL server: set {Variable} (for example with .ci/start-postgres) to run this test.");
        return "";
    }

    /// <summary>A database of its own for one test, so replicas of different tests never share rows or messages.</summary>
    public static async Task<string> FreshDatabaseAsync()
    {
        var server = new Npgsql.NpgsqlConnectionStringBuilder(ConnectionString());
        var name = "huebook_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new Npgsql.NpgsqlConnection(server.ConnectionString))
        {
            await connection.OpenAsync();
            // A name cannot be a parameter; this one is made here from hex digits only.
            await using var command = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        server.Database = name;
        return server.ConnectionString;
    }
}
