/*
 * Connects a FrameLoop to a window. Schedule asks the loop how soon it is needed and sets an
 * animation frame, a timer or neither; both lead to Tick, which runs the loop and schedules again.
 * New work re-enters through WorkAdded.
 */
using Avalonia.Controls;
using Avalonia.Threading;

namespace Quillnest.Platform.Engine;

/// <summary>Ticks the frame loop with the window's frames while something moves, and lets it sleep otherwise.</summary>
public sealed class FrameDriver : IDisposable
{
    // A hidden or minimised window may draw no frames, and waits must still end.
    private const double FallbackFrameSeconds = 0.1;

    private readonly TopLevel window;
    private readonly FrameLoop loop;
    private readonly ITimer alarm;
    private bool frameRequested;
    private bool disposed;

    public FrameDriver(TopLevel window, FrameLoop loop)
    {
        (this.window, this.loop) = (window, loop);
        alarm = Clock.Provider.CreateTimer(
            _ => Dispatcher.UIThread.Post(Tick, DispatcherPriority.Input),
            null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        loop.WorkAdded += Schedule;
        Schedule();
    }

    public void Dispose()
    {
        disposed = true;
        loop.WorkAdded -= Schedule;
        alarm.Dispose();
    }

    private void Tick()
    {
        if (disposed) return;
        loop.Tick();
        Schedule();
    }

    private void Schedule()
    {
        if (disposed) return;
        var seconds = loop.SecondsUntilNeeded;
        if (seconds == 0)
        {
            RequestFrame();
            seconds = FallbackFrameSeconds;
        }

        // Rounded up so the alarm does not ring before the wait is due: 0.0161 s becomes 17 ms.
        var sleep =
            double.IsInfinity(seconds) ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(Math.Ceiling(seconds * 1000));
        alarm.Change(sleep, Timeout.InfiniteTimeSpan);
    }

    private void RequestFrame()
    {
        if (frameRequested) return;
        frameRequested = true;
        window.RequestAnimationFrame(_ =>
        {
            // Cleared first, so that the Schedule inside Tick can request the following frame.
            frameRequested = false;
            Tick();
        });
    }
}
