using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>Runs a measurement on SQLite and, where there is a server, on PostgreSQL.</summary>
internal static class Databases
{
    /// <param name="measure">Takes the database's name and its connection string, which is null for SQLite.</param>
    public static async Task OnEachAsync(Func<string, string?, Task> measure)
    {
        await measure("SQLite", null);
        if (!TestDatabase.IsAvailable)
        {
            Report.LeftOut("The same on PostgreSQL", TestDatabase.Missing);
            return;
        }
        await using var database = await TestDatabase.CreateAsync();
        await measure("PostgreSQL", database.ConnectionString);
    }

    public static Task<TestBackend> StartAsync(string? postgres) =>
        TestBackend.StartAsync(adjust: options => options with { Postgres = postgres });
}
