/*
 * Follows the pointer across the stage from press to release and hands its movement to one
 * IDragHandler. A press stores its source in pressed; once the pointer has moved far enough,
 * pressed is cleared and the accepting handler, if any, is stored instead, so at most one of the
 * two is set. Release, lost capture or a new press ends the gesture through Finish.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Quillnest.Platform.Engine;

/// <summary>
/// Turns a pressed pointer that moves into a drag, and takes the pointer from the button under it so that no tap follows.
/// </summary>
internal sealed class DragRouter
{
    private const double Threshold = 20;
    private const double VelocityWindow = 0.1;

    private readonly Stage stage;
    private readonly Queue<(double Time, Point At)> trail = [];
    private Visual? pressed;
    private IDragHandler? handler;
    private Point last;

    public DragRouter(Stage stage)
    {
        this.stage = stage;
        stage.AddHandler(InputElement.PointerPressedEvent, OnPressed, RoutingStrategies.Tunnel);
        stage.AddHandler(InputElement.PointerMovedEvent, OnMoved, RoutingStrategies.Tunnel);
        stage.AddHandler(InputElement.PointerReleasedEvent, (_, _) => Finish(), RoutingStrategies.Tunnel);
        stage.PointerCaptureLost += (_, _) => Finish();
    }

    private void OnPressed(object? sender, PointerPressedEventArgs e)
    {
        Finish();
        if (!e.Properties.IsLeftButtonPressed || e.Source is not Visual source) return;

        // These select text or move a thumb when dragged.
        if (source.GetSelfAndVisualAncestors().Any(element => element is TextBox or Slider or Thumb)) return;
        (pressed, last) = (source, e.GetPosition(stage));
        trail.Clear();
        trail.Enqueue((Clock.RealTime, last));
    }

    private void OnMoved(object? sender, PointerEventArgs e)
    {
        if (pressed is null && handler is null) return;
        var at = e.GetPosition(stage);
        trail.Enqueue((Clock.RealTime, at));
        var drag = new Drag(Upwards(at - last), Velocity(at));
        if (pressed is not null)
        {
            // Until the drag starts, last stays at the press point, so small steps add up: 12
            // across and 16 up make 20, which is enough.
            if (drag.Delta.Length < Threshold) return;
            var taker = pressed.GetSelfAndVisualAncestors().OfType<IDragHandler>().FirstOrDefault(h => h.Accepts(drag));
            pressed = null;
            if (taker is null) return;
            e.Pointer.Capture(stage);
            handler = taker;
            // The first movement goes to OnBeginDrag and then to OnDrag below, so the distance
            // covered before the start is not lost.
            handler.OnBeginDrag(drag);
        }

        last = at;
        handler?.OnDrag(drag);
    }

    private void Finish()
    {
        // Cleared before the callback, so a second ending, such as capture lost after a release,
        // reports nothing.
        var ending = handler;
        (pressed, handler) = (null, null);
        ending?.OnEndDrag(new Drag(default, Velocity(last)));
    }

    private Vector Velocity(Point at)
    {
        var now = Clock.RealTime;
        while (trail.Count > 0 && now - trail.Peek().Time > VelocityWindow) trail.Dequeue();
        // 30 units in 0.05 s give 600. A pointer held still for over 0.1 s before release empties
        // the trail and gives zero, as does a span too short to divide by.
        return trail.TryPeek(out var oldest) && now - oldest.Time > 0.01
            ? Upwards(at - oldest.At) / (now - oldest.Time)
            : default;
    }

    private static Vector Upwards(Point screen) => new(screen.X, -screen.Y);
}
