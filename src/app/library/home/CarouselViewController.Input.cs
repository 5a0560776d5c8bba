/*
 * Turns drags, the wheel and the arrow keys into calls of Step, which moves the carousel by one
 * story. A drag only leans the track; on release the track settles back to 0, whether or not a
 * step follows.
 */
using Avalonia.Input;

namespace Quillnest.LibrarySystem;

// A swipe, the sideways wheel and the arrow keys all do what the two buttons do.
public sealed partial class CarouselViewController : IDragHandler
{
    private const double SwipeDistance = 100;
    private const double FurthestLean = 240;
    private const double SettleSeconds = 0.3;
    private const double WheelPauseSeconds = 0.5;

    private double dragged;
    private double wheelRestsUntil;

    public bool Accepts(Drag drag) => !drag.IsVertical;

    public void OnBeginDrag(Drag drag)
    {
        dragged = 0;
        // Stops a settling move that is still running, which would otherwise pull against the
        // finger.
        Tweener.KillAll(track);
    }

    public void OnDrag(Drag drag)
    {
        dragged += drag.Delta.X;
        // The track follows at about half speed and never passes 240 either way: a drag of 100
        // leans it by about 49, one of 480 by about 183.
        track.LocalX = FurthestLean * Math.Tanh(dragged / (2 * FurthestLean));
    }

    public void OnEndDrag(Drag drag)
    {
        Tweens.MoveX(track, 0, SettleSeconds);
        // The sign is turned round: a drag of -120, to the left, steps forward by 1.
        if (Math.Abs(dragged) >= SwipeDistance) Step(-Math.Sign(dragged));
    }

    protected override void OnPointerWheelChanged(PointerWheelEventArgs e)
    {
        var turn = Scroller.WheelTurn(e);
        // Mainly vertical turns stay unhandled, so that the page around can scroll.
        if (Math.Abs(turn.X) <= Math.Abs(turn.Y)) return;
        e.Handled = true;

        // A touchpad sends dozens of events for one swipe.
        if (Clock.RealTime < wheelRestsUntil) return;
        wheelRestsUntil = Clock.RealTime + WheelPauseSeconds;
        Step(-Math.Sign(turn.X));
    }

    protected override void OnKeyDown(KeyEventArgs e)
    {
        if (e.Key is not (Key.Left or Key.Right)) return;
        Step(e.Key == Key.Right ? 1 : -1);
        e.Handled = true;
    }
}
