using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillnest.Backend.Http;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Connections, many times what the real program may hold, from a few loopback addresses: idle ones that send nothing, and
/// ones that send a request's head a byte a second and come back when they are ended. Meanwhile another account is served,
/// as a process of its own sees it, and the program's open files stay below its limit.
/// </summary>
internal sealed class ConnectionLoadBenchmark : IBenchmark
{
    // Lower than the machine's, so that a few times it stays a modest load; the program cannot raise it.
    private const int FileLimit = 4096;

    private const int IdleAddresses = 4;
    private const int Idle = 3 * FileLimit;

    // Each within the bound of one address, so that the total is what bounds them.
    private const int TricklingAddresses = 60;
    private const int Trickling = 10_000;

    // The bound that the program's loads from one address otherwise go without.
    private static readonly Dictionary<string, string> Defaults =
        new() { [nameof(LimitOptions.ConnectionsPerAddress)] = new LimitOptions().ConnectionsPerAddress.ToString(CultureInfo.InvariantCulture) };

    private static readonly TimeSpan IdleHeld = TimeSpan.FromSeconds(20);

    // Past the 30 s that the server gives a request's head.
    private static readonly TimeSpan TrickleHeld = TimeSpan.FromSeconds(40);

    private static readonly TimeSpan Round = TimeSpan.FromSeconds(1);

    private static readonly byte[] Head = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: x\r\nX-Slow: ");

    public string Name => "connections";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var other = await office.NewReaderAsync();
        await office.StopAsync();

        await MeasureAsync(
            report, $"{Idle:N0} idle connections from {IdleAddresses} addresses, the file limit being {FileLimit:N0}, on {database}",
            office.DataDirectory, postgres, other, IdleAsync);
        await MeasureAsync(
            report, $"{Trickling:N0} connections from {TricklingAddresses} addresses sending a byte a second, on {database}",
            office.DataDirectory, postgres, other, TrickleAsync);
    });

    private static async Task MeasureAsync(
        Report report, string figure, string dataDirectory, string? postgres, TestReader other,
        Func<Uri, Task<Action<Report>>> load)
    {
        await using var server = await BackendProcess.ServeAsync(dataDirectory, postgres, fileLimit: FileLimit, limits: Defaults);
        using var watcher = await WatchingProcess.StartAsync(other.At(server.Address));
        var peak = new PeakMemory(server.ProcessId);
        using var done = new CancellationTokenSource();
        var files = MostFilesAsync(server.ProcessId, done.Token);

        var outcome = await load(server.Address);

        await done.CancelAsync();
        var served = await watcher.StopAsync();
        report.Note($"{figure}: peak memory rise", peak.RiseInMebibytes, "MiB");
        report.AtMost("The same, most files that the program held open", await files, FileLimit - 1, "");
        report.AtLeast("The same, the program still running", Directory.Exists($"/proc/{server.ProcessId}") ? 1 : 0, 1, "");
        outcome(report);
        served.ReportTo(report);
    }

    private static async Task<Action<Report>> IdleAsync(Uri server)
    {
        var sockets = new List<Socket>();
        var failed = 0;
        try
        {
            for (var n = 0; n < Idle; n++)
            {
                try
                {
                    sockets.Add(await ConnectAsync(server, n % IdleAddresses));
                }
                catch (SocketException)
                {
                    failed++;
                }
            }
            await Task.Delay(IdleHeld);
            var held = sockets.Count(socket => !Ended(socket));
            return report =>
            {
                report.Note("The same, still held at the end", held, "");
                report.Note("The same, whose connecting failed", failed, "");
            };
        }
        finally
        {
            foreach (var socket in sockets) Drop(socket);
        }
    }

    private static async Task<Action<Report>> TrickleAsync(Uri server)
    {
        var sockets = new Socket?[Trickling];
        var connecting = new Task<Socket>?[Trickling];
        var sent = new int[Trickling];
        var (ended, failed) = (0, 0);
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TrickleHeld)
            {
                var started = clock.Elapsed;
                for (var n = 0; n < Trickling; n++)
                {
                    if (sockets[n] is { } socket && Ended(socket))
                    {
                        (sockets[n], sent[n]) = (null, 0);
                        Drop(socket);
                        ended++;
                    }
                    if (sockets[n] is null)
                    {
                        if (connecting[n] is not { IsCompleted: true } attempt)
                        {
                            connecting[n] ??= ConnectAsync(server, n % TricklingAddresses);
                            continue;
                        }
                        connecting[n] = null;
                        if (!attempt.IsCompletedSuccessfully)
                        {
                            failed++;
                            continue;
                        }
                        sockets[n] = await attempt;
                    }
                    try
                    {
                        sockets[n]!.Send([sent[n] < Head.Length ? Head[sent[n]] : (byte)'a']);
                        sent[n]++;
                    }
                    catch (SocketException)
                    {
                        // Seen as ended in the next round.
                    }
                }
                if (Round - (clock.Elapsed - started) is { Ticks: > 0 } rest) await Task.Delay(rest);
            }
            return report =>
            {
                report.Note("The same, ended by the program and connected again", ended, "");
                report.Note("The same, whose connecting failed", failed, "");
            };
        }
        finally
        {
            foreach (var socket in sockets) Drop(socket);
            foreach (var attempt in connecting)
            {
                if (attempt is not null) Drop(await attempt.ContinueWith(done => done.IsCompletedSuccessfully ? done.Result : null));
            }
        }
    }

    private static async Task<Socket> ConnectAsync(Uri server, int address)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Every address of 127/8 is loopback, and each has its own range of ports.
            socket.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(address / 200), (byte)(2 + (address % 200))]), 0));
            await socket.ConnectAsync(server.Host, server.Port);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // Readable with nothing to read is closed; anything to read is the program's answer to a head it would not wait for.
    private static bool Ended(Socket socket)
    {
        try
        {
            return socket.Poll(0, SelectMode.SelectRead);
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static void Drop(Socket? socket)
    {
        if (socket is null) return;
        try
        {
            socket.LingerState = new LingerOption(true, 0);
        }
        catch (SocketException)
        {
            // Reset already.
        }
        socket.Dispose();
    }

    private static async Task<double> MostFilesAsync(int processId, CancellationToken done)
    {
        var most = 0;
        while (!done.IsCancellationRequested)
        {
            try
            {
                most = Math.Max(most, Directory.EnumerateFileSystemEntries($"/proc/{processId}/fd").Count());
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // The process has gone, which the caller sees.
            }
            await Task.WhenAny(Task.Delay(TimeSpan.FromMilliseconds(200), done));
        }
        return most;
    }
}
