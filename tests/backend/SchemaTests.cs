/*
 * Checks start-up against the state of the database, on either store. One test starts several
 * hosts at once on the same empty database, and the other marks the schema as version 99 behind
 * the back end's back and expects the restart to fail.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quillnest.Backend;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Starting on a database that is new, shared or too new.</summary>
public abstract class SchemaTests(Store store) : BackendTest(store)
{
    [Fact]
    public async Task Instances_that_start_together_on_an_empty_database_set_it_up_and_import_once()
    {
        // Null on SQLite, where the hosts share a new data directory instead.
        await using var empty = Postgres is null ? null : await TestDatabase.CreateAsync();
        var options = new BackendOptions
        {
            DataDirectory = Path.Combine(Backend.DataDirectory, "shared"),
            ContentDirectory = TestBackend.SampleContent,
            Embedded = true,
            Postgres = empty?.ConnectionString,
        };

        // Starts all three before awaiting any, so that their set-ups can overlap.
        var hosts = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => BackendHost.StartAsync(options)));

        var (forums, posts) =
            (await hosts[0].BackOffice.QueryAsync(new("StoryForums")), await hosts[2].BackOffice.QueryAsync(new("Posts")));
        // Ends the hosts before the assertions, so a failed one leaves none running when the
        // database is disposed.
        foreach (var host in hosts) await host.DisposeAsync();
        Assert.NotEmpty(posts);
        // Posts counted twice into the forums' totals would break this equality.
        Assert.Equal(posts.Count, forums.Sum(forum => forum.Fields["TotalPostCount"] as long?));
    }

    [Fact]
    public async Task A_database_from_a_newer_version_is_refused()
    {
        await Backend.StopAsync();
        // Pooling is off so that disposing the connection really closes the file before the
        // restart.
        await using (DbConnection connection = Postgres is null
            ? new SqliteConnection($"Data Source={Path.Combine(Backend.DataDirectory, "backend.db")};Pooling=false")
            : new NpgsqlConnection(Postgres))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = Postgres is null ? "PRAGMA user_version = 99" : "INSERT INTO schema_versions VALUES (99)";
            await command.ExecuteNonQueryAsync();
        }

        Assert.Contains("version 99", (await Assert.ThrowsAsync<InvalidDataException>(Backend.RestartAsync)).Message);
    }

    public sealed class OnSqlite() : SchemaTests(Store.Sqlite);

    public sealed class OnPostgres() : SchemaTests(Store.Postgres);
}
