using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Layout;
using Avalonia.Media;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Ui;

/// <summary>What every scrolling element shares: drag, inertia, the wheel, and the elastic pull past both ends.</summary>
public abstract class Scroller : Decorator, IDragHandler
{
    public const double WheelNotch = 180;

    private const double InertiaKeptPerSecond = 0.1;
    private const double GlideRate = 18;
    private const double SpringRate = 12;
    private const double PullLimit = 520;
    private const double WheelHoldSeconds = 0.2;
    private const double RestSpeed = 20;

    private bool animating;
    private double velocity;
    private double glide;
    private double lastFrame;
    private double heldUntil;

    protected Scroller()
    {
        ClipToBounds = true;
        AddHandler(PointerPressedEvent, (_, _) => velocity = 0, RoutingStrategies.Tunnel);
    }

    /// <summary>Raised after every move, the elastic ones included.</summary>
    public event Action? Scrolled;

    public Orientation Orientation { get; set; } = Orientation.Vertical;

    public bool IsDragging { get; private set; }

    /// <summary>
    /// How far the view is from the start: negative when pulled past it, above <see cref="MaxOffset"/> past the end.
    /// </summary>
    public abstract double Offset { get; }

    /// <summary>0 when the content is shorter than the view.</summary>
    public abstract double MaxOffset { get; }

    /// <summary>The pull past the start (negative) or the end (positive).</summary>
    public double Overscroll => Offset - Math.Clamp(Offset, 0, MaxOffset);

    /// <summary>0 at the start and 1 at the end. Content shorter than the view counts as scrolled to its end.</summary>
    public double NormalizedPosition => MaxOffset <= 0 ? 1 : Math.Clamp(Offset / MaxOffset, 0, 1);

    public bool IsAtEnd => Offset >= MaxOffset - 1;

    protected bool IsAtRest => !IsDragging && !animating;

    protected bool IsVertical => Orientation == Orientation.Vertical;

    protected double ViewLength => IsVertical ? Bounds.Height : Bounds.Width;

    /// <summary>The notches turned. Shift makes a plain wheel turn sideways.</summary>
    public static Vector WheelTurn(PointerWheelEventArgs e) =>
        e.KeyModifiers.HasFlag(KeyModifiers.Shift) && e.Delta.X == 0 ? new Vector(e.Delta.Y, 0) : e.Delta;

    /// <summary>Glides by a distance, as a turn of the wheel does.</summary>
    public void ScrollBy(double distance)
    {
        (velocity, glide, heldUntil) = (0, glide + distance, Clock.RealTime + WheelHoldSeconds);
        Animate();
    }

    /// <summary>Goes to an offset at once and stops all motion.</summary>
    public virtual void JumpTo(double offset)
    {
        StopMotion();
        Move(offset - Offset);
    }

    public void StopMotion() => (velocity, glide) = (0, 0);

    public virtual bool Accepts(Drag drag) => drag.IsVertical == IsVertical;

    public virtual void OnBeginDrag(Drag drag)
    {
        IsDragging = true;
        StopMotion();
    }

    public virtual void OnDrag(Drag drag) => Pull(Along(drag.Delta));

    public virtual void OnEndDrag(Drag drag)
    {
        (IsDragging, velocity) = (false, Along(drag.Velocity));
        Animate();
    }

    // Without something drawn, the gaps between rows would let the pointer through.
    public override void Render(DrawingContext context) => context.FillRectangle(Brushes.Transparent, new Rect(Bounds.Size));

    /// <summary>Moves the content so that <see cref="Offset"/> grows by the distance.</summary>
    protected abstract void Shift(double distance);

    protected override void OnPointerWheelChanged(PointerWheelEventArgs e)
    {
        var sideways = WheelTurn(e);
        var notches = IsVertical ? sideways.Y : sideways.X;
        if (Math.Abs(notches) < Math.Abs(IsVertical ? sideways.X : sideways.Y)) return;
        ScrollBy(-notches * WheelNotch);
        e.Handled = true;
    }

    protected override void OnGotFocus(FocusChangedEventArgs e)
    {
        base.OnGotFocus(e);
        if (e.NavigationMethod is not (NavigationMethod.Tab or NavigationMethod.Directional)) return;
        if (e.Source is not Visual focused || focused.TransformToVisual(this) is not { } transform) return;

        var box = new Rect(focused.Bounds.Size).TransformToAABB(transform).Inflate(48);
        var (start, end) = IsVertical ? (box.Top, box.Bottom) : (box.Left, box.Right);
        var distance = start < 0 ? start : Math.Clamp(end - ViewLength, 0, start);
        JumpTo(Math.Clamp(Offset + distance, 0, MaxOffset));
    }

    private double Along(Vector movement) => IsVertical ? movement.Y : -movement.X;

    private void Move(double distance)
    {
        if (distance == 0) return;
        Shift(distance);
        if (Scrolled is { } handlers) Unawaited.Invoke(handlers);
    }

    /// <summary>Moves freely up to an end, and against a growing resistance beyond it.</summary>
    private void Pull(double distance)
    {
        var room = Math.Max(0, distance > 0 ? MaxOffset - Offset : Offset);
        var free = Math.Min(Math.Abs(distance), room);
        var slack = PullLimit - (room > 0 ? 0 : Math.Abs(Overscroll));
        var stretch = Math.Max(0, slack) * (1 - Math.Exp(-(Math.Abs(distance) - free) * 0.7 / PullLimit));
        Move(Math.Sign(distance) * (free + stretch));
    }

    private void Animate()
    {
        if (animating) return;
        (animating, lastFrame) = (true, Clock.RealTime);
        Stage.Current.Loop.EachFrame(() => animating = Step());
    }

    private bool Step()
    {
        var now = Clock.RealTime;
        var seconds = Math.Min(now - lastFrame, 0.1);
        lastFrame = now;
        if (IsDragging || VisualRoot is null) return false;

        var glided = Math.Abs(glide) < 1 ? glide : glide * (1 - Math.Exp(-GlideRate * seconds));
        glide -= glided;
        velocity *= Overscroll == 0 ? Math.Pow(InertiaKeptPerSecond, seconds) : Math.Exp(-3 * SpringRate * seconds);
        if (Math.Abs(velocity) < RestSpeed) velocity = 0;
        Pull(glided + (velocity * seconds));

        var past = Overscroll;
        if (past != 0 && now >= heldUntil) Move(Math.Abs(past) < 1 ? -past : -past * (1 - Math.Exp(-SpringRate * seconds)));
        return glide != 0 || velocity != 0 || Math.Abs(Overscroll) > 0.01;
    }
}
