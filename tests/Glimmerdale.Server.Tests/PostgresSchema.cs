using Npgsql;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// A schema of its own on the PostgreSQL server that GLIMMERDALE_TEST_POSTGRES names (as .ci/run exports it), so
/// that tests on one database run side by side. Without that variable a test that needs one is skipped.
/// </summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    public const string Variable = "GLIMMERDALE_TEST_POSTGRES";

    private readonly string _admin;

    private PostgresSchema(string admin, string name)
    {
        _admin = admin;
        Name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = name }.ConnectionString;
    }

    public string Name { get; }
    /// <summary>The server's connection string: the shared database, with this schema first on the search path.</summary>
    public string ConnectionString { get; }

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v ? v : null;

    public static async Task<PostgresSchema> CreateAsync()
    {
        Skip.If(Server is null, $"no PostgreSQL server: set {Variable} to a connection string (.ci/run does)");
        var schema = new PostgresSchema(Server!, "t_" + Guid.NewGuid().ToString("N"));
        await schema.RunAsync($"CREATE SCHEMA {schema.Name}");
        return schema;
    }

    public async Task RunAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, connection);
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await RunAsync($"DROP SCHEMA IF EXISTS {Name} CASCADE");
    }
}
