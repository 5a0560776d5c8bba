/*
 * Gives tests a TimeProvider whose timestamp and UTC time are one tick count, moved only by
 * Advance. CreateTimer puts timers in a list shared under its lock. Advance moves the clock, takes
 * out the timers that are due and fires them on the caller's thread in order of due time, so
 * callbacks see the time after the whole step.
 */
namespace Quillnest.Tests.Support;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualTime(DateTimeOffset? start = null) : TimeProvider
{
    private readonly List<Timer> timers = [];
    private long ticks = (start ?? new DateTimeOffset(2027, 1, 15, 12, 0, 0, TimeSpan.Zero)).UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public override DateTimeOffset GetUtcNow() => new(GetTimestamp(), TimeSpan.Zero);

    /// <summary>The timers set and not yet fired, such as those of requests that wait for a place.</summary>
    public int Timers
    {
        get
        {
            lock (timers) return timers.Count;
        }
    }

    public void Advance(TimeSpan span)
    {
        var now = Interlocked.Add(ref ticks, span.Ticks);
        List<Timer> due;
        lock (timers)
        {
            due = timers.FindAll(timer => timer.Due <= now);
            timers.RemoveAll(due.Contains);
        }

        // Fired outside the lock, so that a slow callback does not hold up other threads that set
        // or count timers.
        foreach (var timer in due.OrderBy(timer => timer.Due)) timer.Fire();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, () => callback(state));
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class Timer(ManualTime time, Action callback) : ITimer
    {
        private TimeSpan period;

        public long Due { get; private set; }

        public void Fire()
        {
            // Set again before the callback, which can then still change or stop the timer. The
            // next due time counts from the moved clock: a period of 1 s fires once in an advance
            // of 10 s, and next at 11 s.
            if (period > TimeSpan.Zero) Change(period, period);
            callback();
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (time.timers)
            {
                // Taken out first, so that a timer set again is not listed twice.
                time.timers.Remove(this);
                (Due, this.period) = (time.GetTimestamp() + dueTime.Ticks, period);
                if (dueTime != Timeout.InfiniteTimeSpan) time.timers.Add(this);
            }

            return true;
        }

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return default;
        }
    }
}
