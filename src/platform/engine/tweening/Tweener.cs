using System.Runtime.CompilerServices;
using Avalonia;
using Avalonia.Media;

namespace Quillnest.Platform.Engine;

/// <summary>
/// Starts the tweens of one component. A new tween of an element's property replaces the one that was moving it.
/// </summary>
public sealed class Tweener(CancellationToken lifetime)
{
    private static readonly ConditionalWeakTable<Visual, Dictionary<object, Tween>> Running = [];

    public Tween Value(Func<double> get, Action<double> set, double to, double seconds) => new(() =>
    {
        var from = get();
        return t => set(Between(from, to, t));
    }, seconds, lifetime);

    public Tween Property(Visual target, AvaloniaProperty<double> property, double to, double seconds) =>
        Replace(target, property, Value(
            () => (double)target.GetValue(property)!, value => target.SetValue(property, value), to, seconds));

    public Tween Fade(Visual target, double opacity, double seconds) =>
        Property(target, Visual.OpacityProperty, opacity, seconds);

    /// <summary>Moves to a distance right of the element's laid-out place.</summary>
    public Tween MoveX(Visual target, double x, double seconds) => Property(target, Pose.LocalXProperty, x, seconds);

    /// <summary>Moves to a distance above the element's laid-out place.</summary>
    public Tween MoveY(Visual target, double y, double seconds) => Property(target, Pose.LocalYProperty, y, seconds);

    public Tween Scale(Visual target, double scale, double seconds) => Property(target, Pose.ScaleProperty, scale, seconds);

    /// <summary>Turns counter-clockwise by a number of degrees.</summary>
    public Tween RotateBy(Visual target, double degrees, double seconds) =>
        Property(target, Pose.RotationProperty, target.Rotation + degrees, seconds);

    /// <summary>Blends a brush property, such as a border's background, from its solid colour to another.</summary>
    public Tween Tint(Visual target, AvaloniaProperty<IBrush?> property, Color to, double seconds) =>
        Replace(target, property, new Tween(() =>
        {
            var from = (target.GetValue(property) as ISolidColorBrush)?.Color ?? Colors.Transparent;
            return t => target.SetValue(property, new SolidColorBrush(
                Color.FromArgb(Blend(from.A, to.A, t), Blend(from.R, to.R, t), Blend(from.G, to.G, t), Blend(from.B, to.B, t))));
        }, seconds, lifetime));

    /// <summary>Stops every tween of an element where it is.</summary>
    public static void KillAll(Visual target)
    {
        if (!Running.TryGetValue(target, out var tweens)) return;
        foreach (var tween in tweens.Values.ToArray()) tween.Kill();
    }

    private static double Between(double from, double to, double t) => t == 1 ? to : from + ((to - from) * t);

    private static byte Blend(byte from, byte to, double t) => (byte)Math.Clamp(Math.Round(Between(from, to, t)), 0, 255);

    private static Tween Replace(Visual target, object property, Tween tween)
    {
        var tweens = Running.GetOrCreateValue(target);
        var earlier = tweens.GetValueOrDefault(property);
        tweens[property] = tween;
        earlier?.Kill();
        return tween;
    }
}
