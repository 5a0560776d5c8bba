/*
 * Creates a uniquely named database for one holder and drops it again when that holder is
 * disposed. Both steps go through one helper that connects without naming the database, since a
 * database cannot be created or dropped from within itself.
 */
using Npgsql;

namespace Quillnest.Tests.Support;

/// <summary>An empty, short-lived PostgreSQL database on the server that QUILLNEST_TEST_POSTGRES names.</summary>
internal sealed class TestDatabase : IAsyncDisposable
{
    public const string Missing = "Needs PostgreSQL: run this through .ci/postgres, or set QUILLNEST_TEST_POSTGRES.";

    private static readonly string? Server = Environment.GetEnvironmentVariable("QUILLNEST_TEST_POSTGRES");
    /// <summary>
    /// When a keyword repeats, the last one wins, so the variable may override the GSS setting but
    /// not the timeout.
    /// </summary>
    private static readonly string Settings = $"GSS Encryption Mode=Disable;{Server};Timeout=60";

    private readonly string name = $"quillnest_{Guid.NewGuid():N}";

    private TestDatabase()
    {
    }

    public static bool IsAvailable => !string.IsNullOrEmpty(Server);

    public string ConnectionString => $"{Settings};Database={name}";

    public static async Task<TestDatabase> CreateAsync()
    {
        var database = new TestDatabase();
        await RunAsync($"CREATE DATABASE {database.name}");
        return database;
    }

    /// <summary>
    /// FORCE ends sessions still open on the database, such as pooled ones, which would otherwise
    /// make the drop fail.
    /// </summary>
    public async ValueTask DisposeAsync() => await RunAsync($"DROP DATABASE {name} WITH (FORCE)");

    private static async Task RunAsync(string sql)
    {
        await using var connection = new NpgsqlConnection($"{Settings};Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 120 };
        await command.ExecuteNonQueryAsync();
    }
}
