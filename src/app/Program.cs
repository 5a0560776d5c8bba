/*
 * Runs the desktop program from command line to exit code. `Main` hands `Run` to `CommandLine`,
 * and a `StartException` from anywhere below becomes one line on standard error, a notice window
 * if it carries one, and exit code 1. `Run` claims the data folder, opens the display, builds the
 * client and window, then sits in the UI loop until `StopAfter` has seen the run end and the
 * embedded back end stop. Signals only close the window, so they leave by that same path.
 */
using System.Runtime;
using System.Runtime.InteropServices;
using Avalonia.Threading;
using Quillnest.Platform.Device;

namespace Quillnest;

/// <summary>The entry point: starts the back end and the window, and stops them in good order.</summary>
internal static class Program
{
    [STAThread]
    private static int Main(string[] args)
    {
        try
        {
            return CommandLine.Run(args, Run);
        }
        catch (StartException problem)
        {
            Console.Error.WriteLine($"quillnest: {problem.Message.ReplaceLineEndings(" ")}");
            if (problem.Notice is { } notice) Tell(notice);
            return 1;
        }
    }

    private static int Run(AppSettings settings)
    {
        // Claimed before the log or the profile touches the folder. As the first `using` it is
        // disposed last, after the log has closed.
        using var claim = DataFolderLock.Claim(settings.DataDirectory);
        CompileAhead(settings.DataDirectory);
        using var log = new FileLog(Path.Combine(settings.DataDirectory, "quillnest.log"), TimeProvider.System);
        Log.Target = log;
        if (settings.Server is { Scheme: "http", IsLoopback: false })
            Log.Warning("The back end is on another machine, over plain http: passwords and tokens travel unencrypted.");

        var backend = settings.Server is null ? new EmbeddedBackend(settings, log) : null;
        OpenDisplay();

        // With a server in the settings no back end is embedded, so its address is ready at once;
        // otherwise the client gets a task and the window need not wait for it.
        var address = backend?.Address() ?? Task.FromResult(settings.Server!);
        var cloud = new CloudClient(address, settings.DataDirectory, server: settings.Server?.AbsoluteUri);
        var run = new AppRun(settings, cloud, TimeProvider.System, new SdlAudio(), page =>
        {
            backend?.KeepServing(page);
            DesktopDevice.LaunchBrowser(page);
        });
        using var frames = new FrameDriver(run.Window, run.Stage.Loop);
        using var terminate = CloseOn(PosixSignal.SIGTERM, run.Window);
        using var interrupt = CloseOn(PosixSignal.SIGINT, run.Window);
        using var over = new CancellationTokenSource();
        var stopped = StopAfter(run, backend);
        // Runs however `stopped` finishes, so a failed stop ends the loop below as well.
        stopped.ContinueWith(_ => over.Cancel(), TaskScheduler.Default).Forget();
        Dispatcher.UIThread.MainLoop(over.Token);
        // Rethrown on the main thread so that `Main` reports it and returns 1.
        if (stopped.Exception?.InnerException is StartException problem) throw problem;
        stopped.Forget();
        return 0;
    }

    /// <summary>Shows the notice until it is closed, where a window can be opened at all; else the terminal line is all.</summary>
    private static void Tell(StartNotice notice)
    {
        try
        {
            OpenDisplay();
        }
        catch (StartException)
        {
            return;
        }

        var window = new StartNoticeWindow(notice);
        using var closed = new CancellationTokenSource();
        window.Closed += (_, _) => closed.Cancel();
        using var terminate = CloseOn(PosixSignal.SIGTERM, window);
        using var interrupt = CloseOn(PosixSignal.SIGINT, window);
        window.Show();
        Dispatcher.UIThread.MainLoop(closed.Token);
    }

    /// <summary>Has a spare core compile what the last start needed, before this one comes to it.</summary>
    private static void CompileAhead(string folder)
    {
        // The root must be set before `StartProfile`, which plays back the methods recorded in
        // this folder and records this start for the next.
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile("startup.profile");
    }

    private static void OpenDisplay()
    {
        NativeHeap.ReturnLargeBlocks();
        try
        {
            // Emulated GL costs more memory and more CPU at rest than drawing in software.
            var hasGpu = Directory.Exists("/dev/dri");
            // Tried in order: with `/dev/dri` present a failed GLX falls back to software, and
            // without it GLX is not tried.
            X11RenderingMode[] modes = hasGpu ? [X11RenderingMode.Glx, X11RenderingMode.Software] : [X11RenderingMode.Software];
            var options = new X11PlatformOptions { RenderingMode = modes, UseRetainedFramebuffer = true };
            App.Configure().UsePlatformDetect().With(options).SetupWithoutStarting();
        }
        catch (Exception error)
        {
            var reason = error.GetBaseException().Message.Split('\n')[0];
            throw new StartException($"No window could be opened ({reason}). Quillnest needs a desktop; on Linux, X11.");
        }

        // Marking the fault as handled keeps the loop running after an exception in a UI callback.
        Dispatcher.UIThread.UnhandledException += (_, fault) =>
        {
            Log.Unhandled(fault.Exception);
            fault.Handled = true;
        };
    }

    /// <summary>
    /// The handler lasts until the registration is disposed, so callers hold it with `using` for as
    /// long as their loop runs.
    /// </summary>
    private static PosixSignalRegistration CloseOn(PosixSignal signal, Window window) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            // Without this the runtime would end the process by default. The handler runs off the
            // UI thread, hence the post.
            context.Cancel = true;
            Dispatcher.UIThread.Post(window.Close);
        });

    private static async Task StopAfter(AppRun run, EmbeddedBackend? backend)
    {
        await run.Ended;
        if (backend is not null) await backend.Stop();
    }
}
