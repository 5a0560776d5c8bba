/*
 * Measures how many reads of a single document the back end serves a second, relative to a minimal
 * server over the same database. RunAsync fills the database, starts the bare endpoint on it and
 * has SaturateAsync load first the one and then the other in each turn, so that a slow drift of
 * the machine touches both. The averages without the first turn give the ratio, which must reach
 * 0.5.
 */
using System.Data.Common;
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Reading one document at saturation, beside a bare endpoint that selects the same row and checks nothing. Both servers share
/// this process with the load, and take turns.
/// </summary>
internal sealed class ThroughputBenchmark : IBenchmark
{
    private const int Connections = 64;
    private const int Turns = 3;

    private static readonly TimeSpan Turn = TimeSpan.FromSeconds(2);

    public string Name => "throughput";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var backend = await Databases.StartAsync(postgres);
        await Catalogue.FillAsync(backend, 1000);
        var reader = await backend.NewReaderAsync();
        // Opens the running back end's own database: its SQLite file when postgres is null,
        // otherwise the same PostgreSQL database, with at most 20 connections for the 64 loops and
        // repeated statements prepared automatically.
        await using var source = postgres is null
            ? SqliteFactory.Instance.CreateDataSource($"Data Source={Path.Combine(backend.DataDirectory, "backend.db")}")
            : NpgsqlDataSource.Create($"{postgres};Maximum Pool Size=20;Max Auto Prepare=20;No Reset On Close=true");
        await using var bareServer = await StartBareAsync(source);

        var rates = new List<(double Service, double Bare)>();
        for (var turn = 0; turn <= Turns; turn++)
            rates.Add((await SaturateAsync(reader), await SaturateAsync(reader.At(new Uri(bareServer.Urls.First())))));
        // The first turn only warms up.
        var (service, bare) = (rates.Skip(1).Average(rate => rate.Service), rates.Skip(1).Average(rate => rate.Bare));
        // Closed SQLite connections stay pooled and keep backend.db open; this lets go of the file
        // before the back end is disposed.
        SqliteConnection.ClearAllPools();

        report.Note($"Reads at saturation on {database}", Math.Round(service), "/s");
        report.Note($"The same from a bare endpoint on {database}", Math.Round(bare), "/s");
        report.AtLeast($"Service against bare endpoint on {database}", service / bare, 0.5, "×");
    });

    private static async Task<WebApplication> StartBareAsync(DbDataSource source)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free one, so the real address can be read from Urls only
        // after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost(Routes.Get, async http =>
        {
            await using var connection = await source.OpenConnectionAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT fields FROM documents WHERE collection = 'Stories' AND id = 's0'";
            await http.Response.WriteAsync($$"""{"exists":true,"fields":{{await command.ExecuteScalarAsync()}}}""");
        });
        await app.StartAsync();
        return app;
    }

    /// <summary>
    /// Each of the 64 loops asks again as soon as it is answered. Reads under way at the deadline
    /// are finished and counted, so the sum is divided by the time really taken: 10,000 reads in
    /// 2.05 s give about 4,878 a second.
    /// </summary>
    private static async Task<double> SaturateAsync(TestReader reader)
    {
        var clock = Stopwatch.StartNew();
        var counts = await Task.WhenAll(Enumerable.Range(0, Connections).Select(async _ =>
        {
            var count = 0;
            for (; clock.Elapsed < Turn; count++) await reader.GetAsync("Stories/s0");
            return count;
        }));
        return counts.Sum() / clock.Elapsed.TotalSeconds;
    }
}
