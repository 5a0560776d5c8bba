/*
 * Creates a database with a random name on a given PostgreSQL server and drops it on disposal, so
 * that tests share the server but no data. CreateAsync is the way in, since the constructor alone
 * creates nothing on the server.
 */
using Npgsql;

namespace Quillnest.Tests.Backend;

/// <summary>An empty PostgreSQL database for one test, on the server that QUILLNEST_TEST_POSTGRES names.</summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    /// <summary>
    /// The N format gives hexadecimal digits without hyphens, so the name needs no quotes in SQL.
    /// </summary>
    private readonly string name = $"quillnest_{Guid.NewGuid():N}";
    private readonly string server;

    /// <summary>
    /// When a keyword occurs twice the last one counts: the given string can override the first
    /// setting but not the time-out.
    /// </summary>
    private TestDatabase(string server) => this.server = $"GSS Encryption Mode=Disable;{server};Timeout=60";

    public string ConnectionString => $"{server};Database={name};Maximum Pool Size=10";

    /// <summary>Null for SQLite. Skips the test when it needs PostgreSQL and there is none.</summary>
    public static async Task<TestDatabase?> CreateAsync(Store store)
    {
        if (store == Store.Sqlite) return null;
        var server = Environment.GetEnvironmentVariable("QUILLNEST_TEST_POSTGRES");
        Assert.SkipWhen(string.IsNullOrEmpty(server), "Needs PostgreSQL: run the tests through .ci/postgres, or set QUILLNEST_TEST_POSTGRES.");
        var database = new TestDatabase(server);
        await database.RunAsync($"CREATE DATABASE {database.name}");
        return database;
    }

    /// <summary>
    /// FORCE ends connections that are still open, such as pooled ones, which would otherwise make
    /// the drop fail.
    /// </summary>
    public async ValueTask DisposeAsync() => await RunAsync($"DROP DATABASE {name} WITH (FORCE)");

    private async Task RunAsync(string sql)
    {
        await using var connection = new NpgsqlConnection($"{server};Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 120 };
        await command.ExecuteNonQueryAsync();
    }
}
