using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// What many senders together can keep from another account on the real program with its own limits: bodies trickled
/// slowly from many addresses or from two accounts, and many accounts each keeping many queries, or many writes of large
/// bodies, going. Each load runs for a while in a fresh process, and another account asks its questions from a process of its
/// own meanwhile.
/// </summary>
internal sealed class FairShareBenchmark : IBenchmark
{
    private const int Accounts = 16;
    private const int QueriesEach = 40;
    private const int Documents = 500;

    // 90 kB documents.
    private const int Lines = 30;

    private const int Writers = 64;
    private const int WritesEach = 8;

    // With the rest of the write, just under the largest body.
    private const int WrittenBytes = 1_040_000;

    private const int SlowBodies = 64;
    private const int DeclaredBytes = 1_000_000;

    // A 503 that says busy, which the app takes as a 429.
    private const int Busy = AccountLoadBenchmark.Busy;

    // 300 bytes a second.
    private const int Trickle = 30;
    private static readonly TimeSpan BetweenTrickles = TimeSpan.FromMilliseconds(100);

    // The app's wait after a 429 or a busy 503.
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan Held = TimeSpan.FromSeconds(20);

    public string Name => "fairness";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var crowd = new List<TestReader>();
        for (var n = 0; n < Accounts; n++)
        {
            var reader = await office.NewReaderAsync();
            await LargeDocuments.FillAsync(office, reader, Documents, Lines);
            crowd.Add(reader);
        }
        var writers = new List<TestReader>();
        for (var n = 0; n < Writers; n++) writers.Add(await office.NewReaderAsync());
        var other = await office.NewReaderAsync();
        await office.StopAsync();

        async Task MeasureAsync(string figure, Func<Uri, IReadOnlyList<TestReader>, Task<Action<Report>>> load)
        {
            await using var server = await BackendProcess.ServeAsync(office.DataDirectory, postgres);
            var loading = crowd.Select(reader => reader.At(server.Address)).ToList();
            // Warms up the road of a query, so that the figures do not hold the compiler's work.
            await loading[0].QueryAsync(new($"{loading[0].UserPath}/StoryData", Limit: 1));
            using var watcher = await WatchingProcess.StartAsync(other.At(server.Address));
            var peak = new PeakMemory(server.ProcessId);
            var outcome = await load(server.Address, loading);
            report.AtMost($"{figure}: peak memory rise", peak.RiseInMebibytes, 400, "MiB");
            outcome(report);
            (await watcher.StopAsync()).ReportTo(report);
        }

        await MeasureAsync($"{SlowBodies} bodies trickled at 300 B/s from {SlowBodies} addresses without a token on {database}",
            (server, _) => TrickleAsync(server, n => (IPAddress.Parse($"127.0.0.{10 + n}"), null)));
        await MeasureAsync($"{SlowBodies} bodies trickled at 300 B/s from 2 accounts on {database}",
            (server, loading) => TrickleAsync(server, n => (IPAddress.Loopback, loading[n % 2].Token)));
        await MeasureAsync(
            $"{Accounts} accounts each keeping {QueriesEach} queries going over their own {Documents} × 90 kB on {database}",
            (_, loading) => QueriesAsync(loading));
        await MeasureAsync(
            $"{Writers} accounts each keeping {WritesEach} writes of 1 MB bodies going on {database}",
            (server, _) => WritesAsync(writers.Select(reader => reader.At(server)).ToList()));
    });

    /// <summary>
    /// Keeps that many writes and queries going whose bodies come a little at a time, each sent again when it is answered.
    /// </summary>
    private static async Task<Action<Report>> TrickleAsync(Uri server, Func<int, (IPAddress From, string? Token)> sender)
    {
        var answers = new ConcurrentDictionary<int, int>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, SlowBodies).Select(n => Task.Run(async () =>
        {
            var (from, token) = sender(n);
            var route = n % 2 == 0 ? Routes.Write : Routes.Query;
            while (clock.Elapsed < Held)
            {
                var status = await TrickleOnceAsync(server, from, token, route, clock);
                answers.AddOrUpdate(status, 1, (_, count) => count + 1);
                await Task.Delay(BetweenTrickles);
            }
        })));
        return report =>
        {
            foreach (var (status, count) in answers.OrderBy(answer => answer.Key))
                report.Note(status == 0 ? "The same, bodies still coming at the end" : $"The same, answered {status}", count, "");
        };
    }

    private static async Task<int> TrickleOnceAsync(Uri server, IPAddress from, string? token, string route, Stopwatch clock)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        try
        {
            await socket.ConnectAsync(server.Host, server.Port);
            var head = new StringBuilder($"POST {route} HTTP/1.1\r\nHost: {server.Authority}\r\n");
            if (token is not null) head.Append($"Authorization: Bearer {token}\r\n");
            head.Append(CultureInfo.InvariantCulture, $"Content-Type: application/json\r\nContent-Length: {DeclaredBytes}\r\n\r\n");
            await socket.SendAsync(Encoding.ASCII.GetBytes(head.ToString()));
            var answer = StatusOfAsync(socket);
            var piece = Encoding.ASCII.GetBytes(new string(' ', Trickle));
            for (var sent = 0; !answer.IsCompleted && clock.Elapsed < Held && sent < DeclaredBytes - Trickle; sent += Trickle)
            {
                await socket.SendAsync(piece);
                await Task.WhenAny(answer, Task.Delay(BetweenTrickles));
            }
            return answer.IsCompleted ? await answer : 0;
        }
        catch (SocketException)
        {
            return -1;
        }
    }

    private static async Task<int> StatusOfAsync(Socket socket)
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (line is not [.., (byte)'\r', (byte)'\n'] && await socket.ReceiveAsync(one) == 1) line.Add(one[0]);
        var words = Encoding.ASCII.GetString([.. line]).Split(' ');
        return words.Length > 1 ? int.Parse(words[1], CultureInfo.InvariantCulture) : -1;
    }

    /// <summary>
    /// Each account keeps that many writes of a document of about a megabyte going, each sent again as soon as it is answered,
    /// or a second after a 429 or busy.
    /// </summary>
    private static async Task<Action<Report>> WritesAsync(IReadOnlyList<TestReader> crowd)
    {
        var answers = new ConcurrentDictionary<int, int>();
        var clock = Stopwatch.StartNew();
        var filling = new string('x', WrittenBytes);
        await Task.WhenAll(crowd.SelectMany(reader => Enumerable.Range(0, WritesEach).Select(n => Task.Run(async () =>
        {
            while (clock.Elapsed < Held)
            {
                var status = await AccountLoadBenchmark.StatusOf(
                    reader.WriteAsync(WriteOps.Set, $"{reader.UserPath}/Notes/n{n}", new() { ["filling"] = filling }));
                answers.AddOrUpdate(status, 1, (_, count) => count + 1);
                if (status != 200) await Task.Delay(Retry);
            }
        }))));
        return report =>
        {
            foreach (var (status, count) in answers.Where(answer => answer.Key is > 0 and < 500 or Busy).OrderBy(a => a.Key))
                report.Note(status == Busy ? "The same, answered 503 busy" : $"The same, answered {status}", count, "");
            report.AtMost(
                "The same, answered 5xx but busy, or not at all",
                answers.Where(answer => answer.Key is 0 or >= 500 and not Busy).Sum(answer => answer.Value),
                0,
                "");
        };
    }


    /// <summary>Each account keeps that many queries going that match nothing, and waits a second after a 429 or busy.</summary>
    private static async Task<Action<Report>> QueriesAsync(IReadOnlyList<TestReader> crowd)
    {
        var answers = new ConcurrentDictionary<int, int>();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(crowd.SelectMany(reader => Enumerable.Range(0, QueriesEach).Select(_ => Task.Run(async () =>
        {
            var nothing = new QueryRequest(LargeDocuments.Collection(reader), [new Filter("Order", Filter.EqualTo, -1L)]);
            while (clock.Elapsed < Held)
            {
                var status = await AccountLoadBenchmark.StatusOf(reader.QueryAsync(nothing));
                answers.AddOrUpdate(status, 1, (_, count) => count + 1);
                if (status != 200) await Task.Delay(Retry);
            }
        }))));
        return report =>
        {
            foreach (var (status, count) in answers.OrderBy(answer => answer.Key))
                report.Note(status switch
                {
                    0 => "The same, failed",
                    Busy => "The same, answered 503 busy",
                    _ => $"The same, answered {status}",
                }, count, "");
        };
    }
}
