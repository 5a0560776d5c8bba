using System.Diagnostics;
using System.Runtime.CompilerServices;
using Avalonia.Controls;
using Avalonia.Threading;
using Quillnest.Platform.Cloud;
using Quillnest.Platform.Engine;
using Quillnest.Shell;

namespace Quillnest.Tests.Support;

/// <summary>The real app on a temporary folder and a real back end, with a clock that the test moves.</summary>
public sealed partial class TestApp : IAsyncDisposable
{
    private const double FrameSeconds = 0.05;
    private const double LongestWaitSeconds = 30;
    private const int QuietTurns = 20;

    // Only bounds a test that is failing anyway, so it is generous enough for a busy machine.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("quillnest-app-");
    private AppRun? run;
    private (int InFlight, int Sent) heldState;

    private TestApp(TestBackend backend, ManualTime time)
    {
        (Backend, Time) = (backend, time);
        DataDirectory = NewDataDirectory();
        Quillnest.Platform.Engine.Log.Target = Log;
    }

    public TestBackend Backend { get; }

    public ManualTime Time { get; }

    public TestNetwork Network { get; } = new();

    public RecordedAudio Audio { get; } = new();

    public RecordedLog Log { get; } = new();

    public List<Uri> OpenedUrls { get; } = [];

    /// <summary>Used by the next launch. A <see cref="NewDataDirectory"/> makes it another device.</summary>
    public string DataDirectory { get; set; }

    public bool TestBuild { get; set; }

    public Avalonia.Size WindowSize { get; set; } = new(540, 1040);

    public bool IsRunning => run is { Ended.IsCompleted: false };

    public Window Window => run!.Window;

    public string Uid => Services.Cloud.Auth.CurrentUser!.Uid;
    public string UserPath => $"Users/{Uid}";

    /// <summary>The analytics records of this data folder, as JSON lines.</summary>
    public string[] Analytics => File.ReadAllLines(Path.Combine(DataDirectory, "analytics.jsonl"));

    public static async Task<TestApp> Create(string? content)
    {
        var time = new ManualTime();
        return new TestApp(await TestBackend.StartAsync(content, time), time);
    }

    public string NewDataDirectory() => folder.CreateSubdirectory(Guid.NewGuid().ToString("N")).FullName;

    /// <summary>Opens the window and returns at once, in the boot scene.</summary>
    /// <param name="backend">The address that the app is given, in place of <see cref="Backend"/>'s.</param>
    public void Launch(Task<Uri>? backend = null)
    {
        var settings = new AppSettings { DataDirectory = DataDirectory, TestBuild = TestBuild };
        var cloud = new CloudClient(backend ?? Task.FromResult(Backend.BaseAddress), DataDirectory, Network, Time);
        run = new AppRun(settings, cloud, Time, Audio, OpenedUrls.Add);
        (Window.Width, Window.Height) = WindowSize;
    }

    /// <summary>Launches and goes through the start-up to the main menu.</summary>
    public Task Start()
    {
        Launch();
        return UntilMainMenu();
    }

    public Task UntilMainMenu() =>
        Until(() => Scenes.Find<MainMenuScene>() is not null && Scenes.Find<MainMenuSplashController>() is null, "the main menu");

    /// <summary>Closes the window as a reader would, and waits for the last writes.</summary>
    public async Task Quit()
    {
        Window.Close();
        await Settle();
        if (Network.IsHolding) await Advance(5);
        await Hear(() => !IsRunning, "the app to end");
    }

    /// <summary>Ends the app with no chance to save. Preferences that it had saved are on the disk.</summary>
    public async Task Kill()
    {
        if (!IsRunning) return;
        await run!.Preferences.Written;
        run.Abort();
        await Pump(() => Services.Cloud.InFlight == 0, "the aborted requests to end");
    }

    public async Task Restart()
    {
        await Quit();
        await Start();
    }

    /// <summary>The window loses the focus and gets it back.</summary>
    public async Task PauseAndResume()
    {
        Stage.Current.SetPaused(true);
        await Settle();
        Stage.Current.SetPaused(false);
        await Settle();
    }

    /// <summary>Lets time pass frame by frame. Requests take no time, unless the network holds them.</summary>
    public async Task Advance(double seconds)
    {
        for (var left = seconds; left > 1e-9; left -= FrameSeconds) await Frame(Math.Min(left, FrameSeconds));
    }

    /// <summary>Lets a long time pass in one frame.</summary>
    public Task Skip(TimeSpan span) => Frame(span.TotalSeconds);

    /// <summary>Lets time pass until the condition holds.</summary>
    public async Task Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        await Settle();
        for (var waited = 0.0; !condition(); waited += FrameSeconds)
        {
            if (waited > LongestWaitSeconds) throw Failure(what);
            await Frame(FrameSeconds);
        }
    }

    /// <summary>
    /// Waits, with the clock standing still, for what the back end sends unasked: a push message or a changed document.
    /// </summary>
    public async Task Hear(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        await Pump(condition, what);
        await Settle();
    }

    /// <summary>Like <see cref="Hear"/>, for what also needs time to pass before it shows.</summary>
    public async Task UntilHeard(Func<bool> condition, string what)
    {
        var started = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(started) > Patience) throw Failure(what);
            await Task.Delay(10);
            await Frame(FrameSeconds);
        }
    }

    /// <summary>Waits, with the clock standing still, until every request that is not held has been answered.</summary>
    public Task Settle()
    {
        var quietTurns = 0;
        return Pump(() =>
        {
            if (run is null || Services.Cloud.InFlight == 0) return true;

            // Writes queue up behind a held one and count as in flight, so then only a wire that stays quiet can tell.
            quietTurns = Network is { IsHolding: true, IsBusy: false } ? quietTurns + 1 : 0;
            var now = (Services.Cloud.InFlight, Network.Sent);
            if (quietTurns > QuietTurns) heldState = now;
            return quietTurns > 0 && now == heldState;
        }, "the requests to be answered");
    }

    public async ValueTask DisposeAsync()
    {
        Log.Unhandled.Clear();
        await Kill();
        await Backend.DisposeAsync();
        Network.Dispose();
        folder.Delete(recursive: true);
    }

    private async Task Frame(double seconds)
    {
        await Settle();
        Time.Advance(TimeSpan.FromSeconds(seconds));
        if (IsRunning) run!.Stage.Loop.Tick();
        await Settle();
    }

    private async Task Pump(Func<bool> done, string what)
    {
        var started = Stopwatch.GetTimestamp();
        while (true)
        {
            Dispatcher.UIThread.RunJobs();
            if (Log.Unhandled.TryPeek(out var fault))
                throw new InvalidOperationException("The app threw and nobody handled it.", fault);
            if (done()) return;
            if (Stopwatch.GetElapsedTime(started) > Patience) throw Failure(what);
            await Task.Delay(1);
        }
    }

    private TimeoutException Failure(string what) => new(
        $"Waited in vain for {what}.\nOn screen: {(IsRunning ? string.Join(" | ", Screen.Texts) : "nothing")}\n" +
        $"Log:\n{string.Join('\n', Log.Lines.TakeLast(15))}");
}
