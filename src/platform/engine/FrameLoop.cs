namespace Quillnest.Platform.Engine;

/// <summary>
/// Everything that depends on time passing: per-frame steps and waits. It runs only when <see cref="Tick"/> is called,
/// by <see cref="FrameDriver"/> in a window and by hand in tests.
/// </summary>
public sealed class FrameLoop
{
    private readonly List<Func<bool>> steps = [];
    private readonly List<PendingWait> waits = [];
    private readonly Queue<Action> beforeDraw = [];

    /// <summary>
    /// Raised when there is new work, so that a sleeping driver looks at <see cref="SecondsUntilNeeded"/> again.
    /// </summary>
    public event Action? WorkAdded;

    /// <summary>0 while something moves, the time to the next wait otherwise, and infinity when nothing is pending.</summary>
    public double SecondsUntilNeeded => steps.Count > 0
        ? 0
        : waits.Select(wait => Math.Max(0, wait.RealSecondsLeft)).DefaultIfEmpty(double.PositiveInfinity).Min();

    public void RequestFrame() => EachFrame(() => false);

    /// <summary>Calls the step in every frame from the next one on, until it returns false or throws.</summary>
    public void EachFrame(Func<bool> step)
    {
        steps.Add(step);
        WorkAdded?.Invoke();
    }

    public void Tick()
    {
        // Both lists are copied first: what a callback adds belongs to the next frame.
        var due = waits.FindAll(wait => wait.RealSecondsLeft <= 0);
        foreach (var step in steps.ToArray())
        {
            var goOn = false;
            Unawaited.Invoke(() => goOn = step());
            if (!goOn) steps.Remove(step);
        }

        foreach (var wait in due) wait.Done.TrySetResult();
        while (beforeDraw.TryDequeue(out var action)) Unawaited.Invoke(action);
    }

    /// <summary>Runs the action once, before anything more is drawn.</summary>
    public void BeforeDraw(Action action)
    {
        beforeDraw.Enqueue(action);
        if (beforeDraw.Count == 1) RequestFrame();
    }

    internal async Task Wait(double seconds, bool realtime, CancellationToken cancellation)
    {
        var wait = new PendingWait((realtime ? Clock.RealTime : Clock.Time) + seconds, realtime);
        waits.Add(wait);
        if (seconds <= 0) RequestFrame();
        else WorkAdded?.Invoke();
        try
        {
            await wait.Done.Task.WaitAsync(cancellation);
            cancellation.ThrowIfCancellationRequested();
        }
        finally
        {
            waits.Remove(wait);
        }
    }

    private sealed class PendingWait(double due, bool realtime)
    {
        // Keeps a wait from missing its frame by a rounding error.
        private const double Tolerance = 1e-6;

        public TaskCompletionSource Done { get; } = new();

        public double RealSecondsLeft => (realtime ? due - Clock.RealTime : ScaledWaitLeft) - Tolerance;

        private double ScaledWaitLeft => Clock.TimeScale > 0 ? (due - Clock.Time) / Clock.TimeScale : double.PositiveInfinity;
    }
}
