using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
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
        Func<Task>[] probes = [async () => (await other.SendAsync(Routes.Health)).Dispose(), () => other.GetAsync(other.UserPath)];
        using (await TestListener.OpenAsync(owner, paths))
        {
            // Warms up the road that the streams take.
        }
        foreach (var probe in probes) await probe();

        var peak = new PeakMemory(server.ProcessId);
        var streams = new List<UnreadStream>();
        try
        {
            var holding = HoldAsync();
            var slowest = await Responsiveness.SlowestWhileAsync(holding, probes);
            var what = $"{Streams} unread streams of {Documents} × {LargeDocuments.Megabytes} MB documents on {database}";
            report.AtLeast($"{what}, opened", streams.Count(stream => stream.Status == 200), Streams, "");
            report.AtMost($"{what}, rise of peak memory", await holding, 300, "MiB");
            report.AtMost("Meanwhile, slowest /health", slowest[0], 1000, "ms");
            report.AtMost("Meanwhile, slowest read of another reader", slowest[1], 1000, "ms");
        }
        finally
        {
            foreach (var stream in streams) stream.Dispose();
        }

        async Task<double> HoldAsync()
        {
            var clock = Stopwatch.StartNew();
            streams.AddRange(await Task.WhenAll(Enumerable.Range(0, Streams).Select(_ => UnreadStream.OpenAsync(owner, paths))));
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
    private sealed class UnreadStream(Socket socket, int status) : IDisposable
    {
        public int Status { get; } = status;

        public static async Task<UnreadStream> OpenAsync(TestReader reader, string[] paths)
        {
            // A small window, as a client that wants the server to hold its data would ask for.
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
            await socket.ConnectAsync(reader.Server.Host, reader.Server.Port);
            var request = $"GET {EventStream.Address(paths)} HTTP/1.1\r\nHost: {reader.Server.Authority}\r\n"
                + $"Authorization: Bearer {reader.Token}\r\n\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(request));
            var line = new List<byte>();
            var one = new byte[1];
            while (line is not [.., (byte)'\r', (byte)'\n'] && await socket.ReceiveAsync(one) == 1) line.Add(one[0]);
            var words = Encoding.ASCII.GetString([.. line]).Split(' ');
            return new(socket, words.Length > 1 ? int.Parse(words[1], CultureInfo.InvariantCulture) : 0);
        }

        public void Dispose() => socket.Dispose();
    }
}
