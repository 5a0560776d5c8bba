/*
 * Scales a poster up where it stands and back down. A click from the button inside toggles it,
 * while a handler on the stage, tunnelling so that it runs ahead of the controls below, shrinks it
 * on a release outside. Both go through Resize, which ignores calls while a motion runs.
 */
using Avalonia.Input;
using Avalonia.Interactivity;

namespace Quillnest.UIComponents;

/// <summary>Wraps a button holding a poster: a tap enlarges it in place, and the next tap anywhere shrinks it back.</summary>
public sealed class PosterFocus : Component
{
    private const int RaisedOrder = 22;

    private bool animating;
    /// <summary>
    /// Taken once at the start, as the values to which shrinking returns.
    /// </summary>
    private int restOrder;
    private CornerRadius restCorners;

    public PosterFocus() => AddHandler(Button.ClickEvent, (_, _) => Resize(!IsEnlarged).Forget());

    public double ScaleFactor { get; set; } = 2.5;

    public double AnimationDuration { get; set; } = 0.3;

    /// <summary>The enlarged poster's corners are this much finer, so that they do not grow with it.</summary>
    public double EnlargedPixelsPerUnitMultiplier { get; set; } = 2;

    public bool IsEnlarged { get; private set; }

    protected override void OnStarted()
    {
        (restOrder, restCorners) = (ZIndex, this.FindChild<Picture>()?.CornerRadius ?? default);
        var stage = Stage.Current;
        Listen(
            () => stage.AddHandler(PointerReleasedEvent, OnReleasedAnywhere, RoutingStrategies.Tunnel),
            () => stage.RemoveHandler(PointerReleasedEvent, OnReleasedAnywhere));
    }

    private void OnReleasedAnywhere(object? sender, PointerReleasedEventArgs e)
    {
        // A release inside is left to the button's click, which shrinks the poster itself.
        if (IsEnlarged && !new Rect(Bounds.Size).Contains(e.GetPosition(this))) Resize(false).Forget();
    }

    private async Task Resize(bool enlarge)
    {
        if (animating) return;
        (animating, ZIndex) = (true, RaisedOrder);
        if (this.FindChild<Picture>() is { Source: not null } poster)
        {
            // A corner of 12 becomes 6, which the default scale of 2.5 shows as 15 rather than 30.
            var radius = restCorners.TopLeft / (enlarge ? EnlargedPixelsPerUnitMultiplier : 1);
            _ = Tweens.Value(
                () => poster.CornerRadius.TopLeft, value => poster.CornerRadius = new(value), radius, AnimationDuration);
        }

        // The raised order is held until shrinking ends, so the poster stays above its neighbours
        // on the way down.
        await Tweens.Scale(this, enlarge ? ScaleFactor : 1, AnimationDuration);
        (animating, IsEnlarged, ZIndex) = (false, enlarge, enlarge ? RaisedOrder : restOrder);
    }
}
