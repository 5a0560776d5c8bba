using System.Diagnostics;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// One account opens 30 event streams on the real program, each watching the same 16 large documents, and never reads them,
/// while the documents change. Meanwhile another reader and a health check are answered.
/// </summary>
internal sealed class StreamMemoryBenchmark : IBenchmark
{
    private const int Documents = EventStream.MaxWatches;
    private const int Streams = 30;
    private const int Changes = 3;

    private static readonly TimeSpan BetweenChanges = TimeSpan.FromSeconds(1);

    // Shorter than the back end gives a write, so that every stream is still held when the peak is read.
    private static readonly TimeSpan Held = TimeSpan.FromSeconds(7);

    public string Name => "memory";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var (owner, other) = (await office.NewReaderAsync(), await office.NewReaderAsync());
        await LargeDocuments.FillAsync(office, owner, Documents);
        await office.StopAsync();
        var paths = Enumerable.Range(0, Documents).Select(n => LargeDocuments.PathOf(owner, n)).ToArray();
        await using var server = await BackendProcess.ServeAsync(office.DataDirectory, postgres);
        (owner, other) = (owner.At(server.Address), other.At(server.Address));
        using (await TestListener.OpenAsync(owner, paths))
        {
            // Warms up the road that the streams take.
        }
        await Responsiveness.WarmUpAsync(other);

        var peak = new PeakMemory(server.ProcessId);
        var streams = new List<(UnreadSocket Socket, int Status)>();
        try
        {
            var holding = HoldAsync();
            var served = await Responsiveness.WhileAsync(holding, other);
            var what = $"{Streams} unread streams of {Documents} × {LargeDocuments.Megabytes} MB documents on {database}";
            report.AtLeast($"{what}, opened", streams.Count(stream => stream.Status == 200), Streams, "");
            report.AtMost($"{what}, rise of peak memory", await holding, 300, "MiB");
            served.ReportTo(report);
        }
        finally
        {
            foreach (var stream in streams) stream.Socket.Dispose();
        }

        async Task<double> HoldAsync()
        {
            var clock = Stopwatch.StartNew();
            streams.AddRange(await Task.WhenAll(Enumerable.Range(0, Streams).Select(_ => OpenAsync(owner, paths))));
            for (var change = 1; change <= Changes; change++)
            {
                await Task.Delay(BetweenChanges);
                foreach (var path in paths) await owner.MergeAsync(path, new() { ["Order"] = (long)change });
            }
            await Task.Delay(Held - clock.Elapsed);
            return peak.RiseInMebibytes;
        }
    });

    /// <summary>A stream whose status line is read, and nothing after it.</summary>
    private static async Task<(UnreadSocket, int)> OpenAsync(TestReader reader, string[] paths)
    {
        var socket = await UnreadSocket.OpenAsync(reader, "GET", EventStream.Address(paths));
        return (socket, await socket.ReadStatusAsync());
    }
}
