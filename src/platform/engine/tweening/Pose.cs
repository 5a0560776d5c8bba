/*
 * Stores six numbers on a visual as attached properties and rebuilds its render transform whenever
 * one of them changes. Plain assignments through the extension properties and tweens that set the
 * attached properties directly both end in Apply. Apply replaces the whole RenderTransform, so a
 * transform set on the element by other means is lost at the next change.
 */
using Avalonia;
using Avalonia.Media.Immutable;

namespace Quillnest.Platform.Engine;

/// <summary>
/// An element's offset from its laid-out place, its scale and its rotation. In the app y grows upwards and angles turn
/// counter-clockwise; this is the one place where that is converted.
/// </summary>
public static class Pose
{
    public static readonly AttachedProperty<double> LocalXProperty =
        AvaloniaProperty.RegisterAttached<Visual, double>("LocalX", typeof(Pose), 0);

    public static readonly AttachedProperty<double> LocalYProperty =
        AvaloniaProperty.RegisterAttached<Visual, double>("LocalY", typeof(Pose), 0);

    /// <summary>
    /// The three scales are factors that get multiplied, so they default to 1; a default of 0 would
    /// collapse the element as soon as its offset changed.
    /// </summary>
    public static readonly AttachedProperty<double> ScaleProperty =
        AvaloniaProperty.RegisterAttached<Visual, double>("Scale", typeof(Pose), 1);

    public static readonly AttachedProperty<double> ScaleXProperty =
        AvaloniaProperty.RegisterAttached<Visual, double>("ScaleX", typeof(Pose), 1);

    public static readonly AttachedProperty<double> ScaleYProperty =
        AvaloniaProperty.RegisterAttached<Visual, double>("ScaleY", typeof(Pose), 1);

    public static readonly AttachedProperty<double> RotationProperty =
        AvaloniaProperty.RegisterAttached<Visual, double>("Rotation", typeof(Pose), 0);

    static Pose()
    {
        // A property missing from this list would keep its value but not show it until one of the
        // others changed.
        var parts = new[] { LocalXProperty, LocalYProperty, ScaleProperty, ScaleXProperty, ScaleYProperty, RotationProperty };
        foreach (var part in parts) part.Changed.AddClassHandler<Visual>((element, _) => Apply(element));
    }

    extension(Visual element)
    {
        public double LocalX { get => element.GetValue(LocalXProperty); set => element.SetValue(LocalXProperty, value); }

        public double LocalY { get => element.GetValue(LocalYProperty); set => element.SetValue(LocalYProperty, value); }

        public double LocalScale { get => element.GetValue(ScaleProperty); set => element.SetValue(ScaleProperty, value); }

        /// <summary>A further factor on the width alone; -1 mirrors.</summary>
        public double ScaleX { get => element.GetValue(ScaleXProperty); set => element.SetValue(ScaleXProperty, value); }

        /// <summary>A further factor on the height alone.</summary>
        public double ScaleY { get => element.GetValue(ScaleYProperty); set => element.SetValue(ScaleYProperty, value); }

        // In degrees and not wrapped at 360, so a tween from 0 to 360 makes a full turn.
        public double Rotation { get => element.GetValue(RotationProperty); set => element.SetValue(RotationProperty, value); }
    }

    private static void Apply(Visual element)
    {
        // Scale comes first and translation last, so the offset is neither scaled nor turned:
        // LocalX 100 moves the element 100 units at any scale. LocalScale 0.5 with ScaleX -1 gives
        // factors of -0.5 and 0.5, a mirrored picture at half size. Rotation and LocalY are
        // negated because the toolkit's y axis points down.
        var matrix = Matrix.CreateScale(element.LocalScale * element.ScaleX, element.LocalScale * element.ScaleY)
            * Matrix.CreateRotation(Matrix.ToRadians(-element.Rotation))
            * Matrix.CreateTranslation(element.LocalX, -element.LocalY);
        element.RenderTransform = new ImmutableTransform(matrix);
    }
}
