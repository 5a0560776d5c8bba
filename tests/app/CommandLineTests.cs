/*
 * Starts the built program as a separate process with arguments that must stop it, and checks the
 * exit code and the one line on its error stream. The cases share one set-up: a temporary working
 * folder with a lock file held open in it, and no display to open a window on.
 */
using System.Diagnostics;

namespace Quillnest.Tests;

/// <summary>Runs the real program where no window can be opened.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillnest-start-");

    public void Dispose() => folder.Delete(recursive: true);

    [Theory]
    [InlineData("--data free --colour", "'--colour'")]
    [InlineData("--data free --server ftp://localhost", "not an http or https address")]
    [InlineData("--data free --content nowhere", "no content folder")]
    [InlineData("--data quillnest.lock/inside", "cannot be written")]
    [InlineData("--data .", "Another Quillnest")]
    [InlineData("--data free --server http://127.0.0.1:1", "No window could be opened")]
    public async Task A_start_that_cannot_succeed_says_why_in_one_line(string arguments, string reason)
    {
        Assert.SkipWhen(reason.Contains("window") && !OperatingSystem.IsLinux(), "Only X11 can be taken away from a program.");
        // Held open without sharing until the test ends. It makes the folder itself look in use
        // for "--data .", and, being a file, it cannot be the parent folder that
        // "quillnest.lock/inside" needs.
        await using var otherCopy = File.Create(Path.Combine(folder.FullName, "quillnest.lock"));
        var app = Path.Combine(AppContext.BaseDirectory, "quillnest.dll");
        var start = new ProcessStartInfo("dotnet", [app, .. arguments.Split()])
        {
            WorkingDirectory = folder.FullName,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = "", ["QUILLNEST_SERVER"] = "" },
        };

        using var program = Process.Start(start)!;
        // Read to the end before waiting for the exit, since a program that fills the pipe would
        // otherwise never finish.
        var errors = await program.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        await program.WaitForExitAsync(TestContext.Current.CancellationToken);

        Assert.Equal(1, program.ExitCode);
        Assert.Contains(reason, Assert.Single(errors.TrimEnd().Split('\n')));
    }
}
