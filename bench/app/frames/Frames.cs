using System.Diagnostics;
using Avalonia.Headless;
using Avalonia.Rendering.Composition;
using Avalonia.Threading;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.App;

/// <summary>Runs the headless app at 60 frames a second of its own clock, and keeps how long each frame really took.</summary>
internal sealed class Frames(TestApp app)
{
    public const double BudgetMilliseconds = 16.7;

    /// <summary>A brisk fling, 3,600 stage units a second.</summary>
    private const double ScrollPerFrame = 60;

    private readonly List<double> times = [];

    public double Median => Report.Percentile(times, 50);

    /// <summary>The milliseconds from the start of some work until its result has been drawn.</summary>
    public static async Task<double> UntilDrawn(TestApp app, Func<Task> work)
    {
        var started = Stopwatch.GetTimestamp();
        await work();
        Draw(app);
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>One frame: the input, answers that have arrived, the frame loop, layout and drawing.</summary>
    public async Task Next(Action? input = null)
    {
        // Requests and decoding go on beside the frames. What they hand back waits for the frame below, and counts.
        if (Services.Cloud.InFlight > 0) Thread.Sleep(4);
        times.Add(await UntilDrawn(app, () =>
        {
            app.Time.Advance(TimeSpan.FromSeconds(1.0 / 60));
            input?.Invoke();
            Stage.Current.Loop.Tick();
            return Task.CompletedTask;
        }));
    }

    /// <summary>Scrolls on for a number of frames, turning round at either end.</summary>
    public async Task Scroll(Scroller view, int frames)
    {
        var step = ScrollPerFrame;
        for (var frame = 0; frame < frames; frame++)
        {
            step = view.IsAtEnd ? -ScrollPerFrame : view.Offset <= 0 ? ScrollPerFrame : step;
            await Next(() => view.ScrollBy(step));
        }
    }

    public void Print(Report report, string doing)
    {
        report.Note($"Frame while {doing}, median of {times.Count}", Median, "ms");
        report.AtMost($"Frame while {doing}, 99th percentile", Report.Percentile(times, 99), BudgetMilliseconds, "ms");
    }

    /// <summary>Returns only once the compositor says that it has drawn everything changed so far.</summary>
    private static void Draw(TestApp app)
    {
        Dispatcher.UIThread.RunJobs();
        var batch = ElementComposition.GetElementVisual(app.Window)!.Compositor.RequestCompositionBatchCommitAsync();
        while (!batch.Rendered.IsCompleted)
        {
            Dispatcher.UIThread.RunJobs();
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        }
    }
}
