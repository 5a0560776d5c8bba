namespace Quillnest.UIComponents;

/// <summary>The motions that recur across screens.</summary>
public static class Motions
{
    private const double PulseScale = 1.2;
    private const double PulseSeconds = 0.3;

    /// <summary>Puts a laid-out panel just below its place and moves it up to there.</summary>
    public static Tween SlideUp(this Tweener tweens, Control panel, double seconds)
    {
        panel.LocalY = -panel.Bounds.Height;
        return tweens.MoveY(panel, 0, seconds);
    }

    public static Tween SlideDown(this Tweener tweens, Control panel, double seconds) =>
        tweens.MoveY(panel, -panel.Bounds.Height, seconds);

    /// <summary>Grows a counter and shrinks it back. A later pulse takes over, and the earlier one's action is dropped.</summary>
    public static void Pulse(this Tweener tweens, Control counter, Action? atPeak = null) =>
        tweens.Scale(counter, PulseScale, PulseSeconds).Then(() =>
        {
            atPeak?.Invoke();
            tweens.Scale(counter, 1, PulseSeconds);
        });

    /// <summary>Shows an element and fades it in from the opacity it has.</summary>
    public static Tween FadeIn(this Tweener tweens, Control element, double seconds)
    {
        element.IsVisible = true;
        return tweens.Fade(element, 1, seconds);
    }

    /// <summary>Fades an element out and hides it, unless it is faded in again meanwhile.</summary>
    public static Tween FadeOut(this Tweener tweens, Control element, double seconds) =>
        tweens.Fade(element, 0, seconds).Then(() => element.IsVisible = false);
}
