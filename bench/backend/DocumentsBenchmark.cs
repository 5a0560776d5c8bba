using System.Diagnostics;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>The embedded back end: pages of a growing database, how soon a listener hears, and a second start.</summary>
internal sealed class DocumentsBenchmark : IBenchmark
{
    private const int Samples = 1000;

    public string Name => "backend";

    public async Task RunAsync(Report report)
    {
        await MeasurePagesAsync(report);
        await MeasureListenerAsync(report);
        await MeasureStartAsync(report);
    }

    private static async Task<double> TimeAsync(Func<Task> work)
    {
        var started = Stopwatch.GetTimestamp();
        await work();
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private static async Task MeasurePagesAsync(Report report)
    {
        await using var small = await TestBackend.StartAsync();
        await using var large = await TestBackend.StartAsync();
        await Task.WhenAll(Catalogue.FillAsync(small, 1000), Catalogue.FillAsync(large, 100_000));
        var (few, many) = (await small.NewReaderAsync(), await large.NewReaderAsync());

        var pages = new[] { ("Forum page", Catalogue.ForumPage("s0")), ("Catalogue page", Catalogue.StoryPage) };
        foreach (var (name, first) in pages)
        {
            // From the middle of each list, where a page that is found by counting would cost most.
            async Task<QueryRequest> Midway(TestReader reader, int after) =>
                first with { StartAfter = (await reader.QueryAsync(first with { Limit = after }))[^1] };
            var (amongFew, amongMany) = (await Midway(few, 25), await Midway(many, 2500));

            // Taken in turns, so that warming up and other load weigh on both alike.
            var times = new List<(double Few, double Many)>();
            for (var n = 0; n < Samples; n++)
                times.Add((await TimeAsync(() => few.QueryAsync(amongFew)), await TimeAsync(() => many.QueryAsync(amongMany))));
            var (fewMedian, manyMedian) =
                (Report.Percentile(times.Select(t => t.Few), 50), Report.Percentile(times.Select(t => t.Many), 50));
            report.Note($"{name} among 100,000 documents, median", manyMedian, "ms");
            report.AtMost($"{name}, 100,000 documents against 1,000", manyMedian / fewMedian, 2, "×");
        }
    }

    private static async Task MeasureListenerAsync(Report report)
    {
        await using var backend = await TestBackend.StartAsync();
        var reader = await backend.NewReaderAsync();
        using var listener = await TestListener.OpenAsync(reader, reader.UserPath);
        var times = new List<double>();
        for (var n = 0; n < Samples; n++)
            times.Add(await TimeAsync(() => Task.WhenAll(reader.AddGemsAsync(1), listener.NextDocumentAsync())));
        report.AtMost("From sending a write to a listener hearing it, 99th percentile", Report.Percentile(times, 99), 200, "ms");
    }

    private static async Task MeasureStartAsync(Report report)
    {
        await using var backend = await TestBackend.StartAsync(TestBackend.SampleContent);
        await backend.StopAsync();
        report.Note("Back end started again in a warm process, content unchanged", await TimeAsync(backend.RestartAsync), "ms");
        report.AtMost("Documents read by an import of unchanged content", (await backend.ImportContentAsync()).Read, 0, "");
    }
}
