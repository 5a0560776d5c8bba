using System.Diagnostics;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Asks another account's questions, as <see cref="Responsiveness"/> does, from a process of its own, so that neither the
/// load's sockets nor its threads in this one delay them.
/// </summary>
internal sealed class WatchingProcess : IDisposable
{
    /// <summary>The command line's first word that makes the program a watcher.</summary>
    public const string Command = "watch";

    private readonly Process process;

    private WatchingProcess(Process process) => this.process = process;

    /// <summary>Starts one, and returns once it has warmed up and asks.</summary>
    public static async Task<WatchingProcess> StartAsync(TestReader other)
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is unknown.");
        string[] arguments = [Command, other.Server.ToString(), other.Uid, other.Token ?? ""];
        var start = Path.GetFileNameWithoutExtension(program) == "dotnet"
            ? new ProcessStartInfo(program, [typeof(WatchingProcess).Assembly.Location, .. arguments])
            : new ProcessStartInfo(program, arguments);
        (start.RedirectStandardInput, start.RedirectStandardOutput) = (true, true);
        var watching = new WatchingProcess(Process.Start(start) ?? throw new InvalidOperationException("No watcher started."));
        if (await watching.process.StandardOutput.ReadLineAsync() != "asking")
            throw new InvalidOperationException("The watcher ended before it asked.");
        return watching;
    }

    /// <summary>The watcher's side: asks until its standard input ends, then writes what it measured.</summary>
    public static async Task<int> RunAsync(string[] arguments)
    {
        var other = new TestReader(new Uri(arguments[1]), arguments[2], arguments[3]);
        await Responsiveness.WarmUpAsync(other);
        Console.WriteLine("asking");
        var measured = await Responsiveness.WhileAsync(Task.Run(() => Console.In.ReadToEnd()), other);
        Console.WriteLine(measured.Written);
        return 0;
    }

    public async Task<Responsiveness> StopAsync()
    {
        process.StandardInput.Close();
        var written = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return Responsiveness.Read(written);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}
