using System.Runtime.CompilerServices;

namespace Quillnest.Platform.Engine;

/// <summary>
/// A value moving in scaled time. Awaiting it yields true when it ran to its end and false when it was killed or replaced;
/// when its component is destroyed, the awaiting routine ends.
/// </summary>
public sealed class Tween
{
    public const int Endless = -1;

    // A frame that stalls, as when a scene is built, must not swallow the motion.
    private const double LongestStep = 0.1;

    private readonly TaskCompletionSource<bool> ended = new();
    private readonly Func<Action<double>> begin;
    private readonly double duration;
    private readonly CancellationToken lifetime;
    private Action<double>? apply;
    private Ease ease;
    private int loops = 1;
    private bool yoyo;
    private double elapsed;
    private double lastTime = Clock.Time;

    /// <param name="begin">
    /// Reads the starting value when the delay is over and gives the setter for a progress from 0 to 1.
    /// </param>
    internal Tween(Func<Action<double>> begin, double duration, CancellationToken lifetime)
    {
        (this.begin, this.duration, this.lifetime) = (begin, duration, lifetime);
        Stage.Current.Loop.EachFrame(Step);
    }

    public bool IsRunning => !ended.Task.IsCompleted;

    /// <summary>Waits for tweens that run side by side; true when all ran to their end.</summary>
    public static async Task<bool> Join(params Tween[] tweens) =>
        !(await Task.WhenAll(tweens.Select(t => t.Completion()))).Contains(false);

    public Tween Eased(Ease curve)
    {
        ease = curve;
        return this;
    }

    public Tween Delayed(double seconds)
    {
        elapsed = -seconds;
        return this;
    }

    /// <summary>Runs the given number of passes, each from the start or, as a yo-yo, every second one backwards.</summary>
    public Tween Looped(int passes = Endless, bool yoyo = false)
    {
        (loops, this.yoyo) = (passes, yoyo);
        return this;
    }

    /// <summary>Runs an action once the tween has run to its end.</summary>
    public Tween Then(Action action)
    {
        Continue().Forget();
        return this;

        async Task Continue()
        {
            if (await this) action();
        }
    }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill() => ended.TrySetResult(false);

    public TaskAwaiter<bool> GetAwaiter() => Completion().GetAwaiter();

    public async Task<bool> Completion()
    {
        var completed = await ended.Task;
        lifetime.ThrowIfCancellationRequested();
        return completed;
    }

    private bool Step()
    {
        if (lifetime.IsCancellationRequested) Kill();
        if (!IsRunning) return false;

        var now = Clock.Time;
        elapsed += Math.Min(now - lastTime, LongestStep);
        lastTime = now;
        if (elapsed < 0) return true;

        var passes = duration > 0 ? (elapsed / duration) + 1e-9 : Math.Max(loops, 1);
        var finished = loops != Endless && passes >= loops;
        var pass = finished ? loops - 1 : (int)passes;
        var t = finished ? 1 : passes - pass;
        Apply(yoyo && pass % 2 == 1 ? 1 - t : t);
        if (finished) ended.TrySetResult(true);
        return !finished;
    }

    private void Apply(double t)
    {
        try
        {
            apply ??= begin();
            apply(ease.At(t));
        }
        catch
        {
            // The frame loop drops a step that throws, and whoever awaits the tween would wait for ever.
            Kill();
            throw;
        }
    }
}
