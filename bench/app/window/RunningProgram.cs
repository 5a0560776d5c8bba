using System.Diagnostics;

namespace Quillnest.Bench.App;

/// <summary>The published program, seen from outside: its log, its processor time and its memory.</summary>
internal sealed class RunningProgram : IDisposable
{
    private const double PatienceSeconds = 90;

    private readonly Stopwatch sinceLaunch;
    private readonly Process process;
    private readonly string log;

    public RunningProgram(string program, string data, string content, VirtualScreen screen)
    {
        log = Path.Combine(data, "quillnest.log");
        if (File.Exists(log)) File.Delete(log);
        sinceLaunch = Stopwatch.StartNew();
        process = Tools.Start(program, ["--data", data, "--content", content], screen.Display);
    }

    /// <summary>How often the main menu has been loaded since the launch.</summary>
    public int MainMenus => File.Exists(log) ? File.ReadLines(log).Count(line => line.EndsWith("The main menu is loaded.")) : 0;

    /// <summary>The resident set, shared libraries and the built-in back end included.</summary>
    public double Megabytes
    {
        get
        {
            process.Refresh();
            return process.WorkingSet64 / 1e6;
        }
    }

    /// <returns>The seconds since the launch.</returns>
    public double WaitUntil(Func<bool> condition, Action? meanwhile = null)
    {
        var waiting = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited || waiting.Elapsed.TotalSeconds > PatienceSeconds)
                throw new TimeoutException($"The program did not get as far as expected.\n{File.ReadAllText(log)}");
            meanwhile?.Invoke();
            Thread.Sleep(5);
        }

        return sinceLaunch.Elapsed.TotalSeconds;
    }

    public double PercentOfOneCore(double overSeconds)
    {
        var before = process.TotalProcessorTime;
        Thread.Sleep(TimeSpan.FromSeconds(overSeconds));
        return 100 * (process.TotalProcessorTime - before).TotalSeconds / overSeconds;
    }

    public void Dispose() => Tools.Stop(process);
}
