using System.Diagnostics;
using System.Globalization;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Another account's small questions, asked one after the other from a process of its own, so that the load's own work on
/// this side does not slow the answers it times: <c>/health</c>, a read and a write of its own document, and a query of
/// its own notes.
/// </summary>
internal sealed class Watcher : IAsyncDisposable
{
    public const string Argument = "--watch";

    private static readonly string[] Names =
        ["/health", "read of another account", "write of another account", "query of another account"];

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    private readonly Process process;

    private Watcher(Process process) => this.process = process;

    /// <summary>Starts the process and returns once it has asked each question once, so that its road is warm.</summary>
    public static async Task<Watcher> StartAsync(TestReader other)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "quillnest-bench.dll");
        var start = new ProcessStartInfo(
            "dotnet", [program, Argument, other.Server.ToString(), other.Uid, other.Token ?? ""])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        var watcher = new Watcher(Process.Start(start) ?? throw new InvalidOperationException("The watcher did not start."));
        if (await watcher.process.StandardOutput.ReadLineAsync() != "ready")
            throw new InvalidOperationException("The watcher could not ask its questions.");
        return watcher;
    }

    /// <summary>Ends the questions and reports the slowest answer to each, and how many were refused or failed.</summary>
    public async Task ReportToAsync(Report report)
    {
        process.StandardInput.Close();
        var figures = (await process.StandardOutput.ReadLineAsync() ?? "").Split(' ')
            .Select(figure => double.Parse(figure, CultureInfo.InvariantCulture)).ToArray();
        for (var n = 0; n < Names.Length; n++) report.AtMost($"Meanwhile, slowest {Names[n]}", figures[n], 1000, "ms");
        report.AtMost("Meanwhile, of these, refused or failed", figures[^1], 0, "");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    /// <summary>The watcher's side: asks until its standard input ends, then prints the figures.</summary>
    public static async Task<int> RunAsync(string server, string uid, string token)
    {
        var other = new TestReader(new Uri(server), uid, token);
        var written = 0L;
        Func<Task>[] probes =
        [
            async () => (await other.SendAsync(Routes.Health)).Dispose(),
            () => other.GetAsync(other.UserPath),
            () => other.WriteAsync(WriteOps.Set, $"{other.UserPath}/Notes/probe", new() { ["n"] = ++written }),
            () => other.QueryAsync(new($"{other.UserPath}/Notes")),
        ];
        foreach (var probe in probes) await probe();
        Console.WriteLine("ready");

        // Reading the console blocks its thread, so it waits on one of its own.
        var ended = Task.Run(() => Console.In.ReadToEndAsync());
        var slowest = new double[probes.Length];
        var refused = 0;
        do
        {
            for (var n = 0; n < probes.Length; n++)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await probes[n]();
                }
                catch (Exception error) when (error is Refusal or HttpRequestException or TaskCanceledException)
                {
                    refused++;
                }
                slowest[n] = Math.Max(slowest[n], Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            await Task.WhenAny(ended, Task.Delay(Pause));
        }
        while (!ended.IsCompleted);
        Console.WriteLine(string.Join(' ', slowest.Append(refused).Select(figure =>
            figure.ToString("0.##", CultureInfo.InvariantCulture))));
        return 0;
    }
}
