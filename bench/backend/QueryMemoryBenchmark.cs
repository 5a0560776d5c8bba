using Quillnest.Protocol;
using Quillnest.Tests.Support;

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
        await MeasureAsync(report, $"{Queries} limit-1 queries over {shelf}, {AtATime} at a time", 300, 1, async reader =>
        {
            var answers = new int[Queries];
            await Parallel.ForAsync(0, Queries, fewAtATime, async (n, _) => answers[n] = (await reader.QueryAsync(newest)).Count);
            return answers.Min();
        });
        await MeasureAsync(report, $"{AtATime} whole-collection queries over {shelf} at once", 400, Documents, async reader =>
        {
            var answers = await Task.WhenAll(
                Enumerable.Range(0, AtATime).Select(_ => Task.Run(() => reader.QueryAsync(new(collection)))));
            return answers.Min(answer => answer.Count);
        });

        async Task MeasureAsync(Report report, string figure, double mebibytes, int documents, Func<TestReader, Task<int>> load)
        {
            await using var server = await BackendProcess.ServeAsync(office.DataDirectory, postgres);
            var (querying, asking) = (owner.At(server.Address), other.At(server.Address));
            Func<Task>[] probes =
                [async () => (await asking.SendAsync(Routes.Health)).Dispose(), () => asking.GetAsync(asking.UserPath)];
            // Warms the routes up on a small collection, so that the figures do not hold the compiler's work.
            await querying.QueryAsync(new($"{querying.UserPath}/StoryData", Limit: 1));
            foreach (var probe in probes) await probe();

            var peak = new PeakMemory(server.ProcessId);
            var loading = load(querying);
            var slowest = await Responsiveness.SlowestWhileAsync(loading, probes);
            report.AtMost($"{figure}: peak memory rise", peak.RiseInMebibytes, mebibytes, "MiB");
            report.AtLeast("The same, documents in the shortest answer", await loading, documents, "");
            report.AtMost("Meanwhile, slowest /health", slowest[0], 1000, "ms");
            report.AtMost("Meanwhile, slowest read of another reader", slowest[1], 1000, "ms");
        }
    });
}
