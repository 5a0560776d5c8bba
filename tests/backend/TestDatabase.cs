using Npgsql;

namespace Quillnest.Tests.Backend;

/// <summary>An empty PostgreSQL database for one test, on the server that QUILLNEST_TEST_POSTGRES names.</summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    private readonly string name = $"quillnest_{Guid.NewGuid():N}";
    private readonly string server;

    private TestDatabase(string server) => this.server = server;

    public string ConnectionString => $"{server};Database={name};Maximum Pool Size=10;Timeout=60";

    /// <summary>Null for SQLite. Skips the test when it needs PostgreSQL and there is none.</summary>
    public static async Task<TestDatabase?> CreateAsync(Store store, string? server = null)
    {
        if (store == Store.Sqlite) return null;
        server ??= Environment.GetEnvironmentVariable("QUILLNEST_TEST_POSTGRES");
        Assert.SkipWhen(string.IsNullOrEmpty(server), "Needs PostgreSQL: run the tests through .ci/postgres, or set QUILLNEST_TEST_POSTGRES.");
        var database = new TestDatabase(server);
        await RunAsync(server, $"CREATE DATABASE {database.name}");
        return database;
    }

    public Task RunAsync(string sql) => RunAsync(ConnectionString, sql);

    public async ValueTask DisposeAsync() => await RunAsync(server, $"DROP DATABASE {name} WITH (FORCE)");

    private static async Task RunAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection($"GSS Encryption Mode=Disable;{connectionString};Pooling=false;Timeout=60");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 120 };
        await command.ExecuteNonQueryAsync();
    }
}
