using Quillnest.Protocol;

namespace Quillnest.Bench.Backend;

/// <summary>
/// The real program's peak memory while one reader queries a collection of large documents that no index covers, and how
/// soon it answers others meanwhile. Each load gets a fresh process, so that one does not inherit what another left.
/// </summary>
internal sealed class QueryMemoryBenchmark : IBenchmark
{
    private const int Documents = 200;
    private const int Queries = 12;
    private const int AtATime = 4;

    public string Name => "memory";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var (owner, other) = (await office.NewReaderAsync(), await office.NewReaderAsync());
        await LargeDocuments.FillAsync(office, owner, Documents);
        await office.StopAsync();
        var collection = LargeDocuments.Collection(owner);
        var shelf = $"{Documents} × {LargeDocuments.Megabytes} MB on {database}";

        var newest = new QueryRequest(collection, OrderBy: [new("Order", Descending: true)], Limit: 1);
        var fewAtATime = new ParallelOptions { MaxDegreeOfParallelism = AtATime };
        var loads = new WatchedLoad(report, office.DataDirectory, postgres, owner, other);
        await loads.MeasureAsync($"{Queries} limit-1 queries over {shelf}, {AtATime} at a time", 300, async reader =>
        {
            var answers = new int[Queries];
            await Parallel.ForAsync(0, Queries, fewAtATime, async (n, _) => answers[n] = (await reader.QueryAsync(newest)).Count);
            return Shortest(answers.Min(), 1);
        });
        await loads.MeasureAsync($"{AtATime} whole-collection queries over {shelf} at once", 400, async reader =>
        {
            var answers = await Task.WhenAll(
                Enumerable.Range(0, AtATime).Select(_ => Task.Run(() => reader.QueryAsync(new(collection)))));
            return Shortest(answers.Min(answer => answer.Count), Documents);
        });
    });

    public static Action<Report> Shortest(int documents, int target) =>
        report => report.AtLeast("The same, documents in the shortest answer", documents, target, "");
}
