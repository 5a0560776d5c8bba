/*
 * Runs other programs for the window measurements, either to their end with Run or in the
 * background with Start, whose process the caller ends with Stop.
 */
using System.Diagnostics;

namespace Quillnest.Bench.App;

/// <summary>Starts and stops other programs.</summary>
internal static class Tools
{
    public static bool IsInstalled(string name) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, name)));

    public static Process Start(string program, string[] arguments, string? display = null) =>
        Process.Start(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            Environment = { ["DISPLAY"] = display, ["SDL_AUDIODRIVER"] = "dummy" },
        })!;

    public static void Run(string program, string[] arguments, string? display = null)
    {
        using var process = Start(program, arguments, display);
        // Reading begins before the wait, because a program that fills the pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed.\n{output.Result}");
    }

    /// <summary>With SIGTERM, so that the program tidies up after itself.</summary>
    public static void Stop(Process process)
    {
        if (!process.HasExited) Run("sh", ["-c", $"kill {process.Id}"]);
        // The program gets ten seconds to tidy up before it is killed. Dispose comes last, since
        // the process object is needed until then.
        if (!process.WaitForExit(TimeSpan.FromSeconds(10))) process.Kill();
        process.Dispose();
    }
}
