using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Quillnest.Backend;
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
    private const int DocumentBytes = 900_000;
    private const int Changes = 3;

    private static readonly TimeSpan BetweenChanges = TimeSpan.FromSeconds(1);

    // Shorter than the back end gives a write, so that every stream is still held when the peak is read.
    private static readonly TimeSpan Held = TimeSpan.FromSeconds(7);

    public string Name => "memory";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var (owner, other) = (await office.NewReaderAsync(), await office.NewReaderAsync());
        var paths = Enumerable.Range(0, Documents).Select(n => $"{owner.UserPath}/Notes/n{n}").ToArray();
        var filling = new string('x', DocumentBytes);
        await office.PutManyAsync(paths.Select(path => (path, new Fields { ["n"] = 0L, ["filling"] = filling })));
        await office.StopAsync();
        await using var server = await BackendProcess.ServeAsync(office.DataDirectory, postgres);
        (owner, other) = (owner.At(server.Address), other.At(server.Address));
        using (await TestListener.OpenAsync(owner, paths))
        {
            // Warms up the road that the streams take.
        }

        var memory = new PeakMemory(server.Id);
        var before = memory.Reset();
        using var probing = new CancellationTokenSource();
        var probes = new Probes(server.Address, other);
        var probed = probes.RunAsync(probing.Token);
        var clock = Stopwatch.StartNew();
        var streams = await Task.WhenAll(Enumerable.Range(0, Streams).Select(_ => UnreadStream.OpenAsync(owner, paths)));
        try
        {
            for (var change = 1; change <= Changes; change++)
            {
                await Task.Delay(BetweenChanges);
                foreach (var path in paths) await owner.MergeAsync(path, new() { ["n"] = (long)change });
            }
            await Task.Delay(Held - clock.Elapsed);
            var peak = memory.Peak();
            await probing.CancelAsync();
            await probed;

            var what = $"{Streams} unread streams of {Documents} × 0.9 MB documents on {database}";
            report.AtLeast($"{what}, opened", streams.Count(stream => stream.Status == 200), Streams, "");
            report.AtMost($"{what}, rise of peak memory", (peak - before) / 1024.0 / 1024, 300, "MiB");
            report.AtMost($"{what}, slowest /health of {probes.Health.Count}", probes.Health.Max(), 1000, "ms");
            report.AtMost($"{what}, slowest small read by another reader", probes.Reads.Max(), 1000, "ms");
            report.AtMost($"{what}, failed probes", probes.Errors.Count, 0, "");
            foreach (var error in probes.Errors.Distinct()) await Console.Error.WriteLineAsync(error);
        }
        finally
        {
            foreach (var stream in streams) stream.Dispose();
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

    /// <summary>A health check and another reader's read of a small document, one after the other, until cancelled.</summary>
    private sealed class Probes(Uri server, TestReader reader)
    {
        private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

        public ConcurrentBag<double> Health { get; } = [];
        public ConcurrentBag<double> Reads { get; } = [];
        public ConcurrentBag<string> Errors { get; } = [];

        public Task RunAsync(CancellationToken stop) => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await TimeAsync(Health, async () =>
                {
                    using var reply = await TestReader.Http.GetAsync(new Uri(server, Routes.Health));
                    reply.EnsureSuccessStatusCode();
                });
                await TimeAsync(Reads, () => reader.GetAsync(reader.UserPath));
                await Task.Delay(Pause, CancellationToken.None);
            }
        });

        private async Task TimeAsync(ConcurrentBag<double> times, Func<Task> request)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                await request();
            }
            catch (Exception error) when (error is Refusal or HttpRequestException)
            {
                Errors.Add(error.Message);
            }
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>The highest resident set of a process since it was last reset, from /proc.</summary>
    private sealed class PeakMemory(int process)
    {
        /// <summary>Sets the peak to what is resident now, and gives that in bytes.</summary>
        public long Reset()
        {
            File.WriteAllText($"/proc/{process.ToString(CultureInfo.InvariantCulture)}/clear_refs", "5");
            return Peak();
        }

        public long Peak()
        {
            var line = File.ReadLines($"/proc/{process.ToString(CultureInfo.InvariantCulture)}/status")
                .First(line => line.StartsWith("VmHWM:", StringComparison.Ordinal));
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
    }
}
