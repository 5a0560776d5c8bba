using Avalonia;
using Avalonia.Media;

namespace Quillnest.Platform.Ui;

/// <summary>The two decorations whose colours come from code rather than from a scene.</summary>
public static class Decorations
{
    /// <summary>A two-colour gradient from the top left to the bottom right.</summary>
    public static IBrush Gradient(Color from, Color to) => new LinearGradientBrush
    {
        StartPoint = RelativePoint.TopLeft,
        EndPoint = RelativePoint.BottomRight,
        GradientStops = [new GradientStop(from, 0), new GradientStop(to, 1)],
    }.ToImmutable();

    public static BoxShadows SoftShadow(Color color) => new(new BoxShadow { OffsetY = 8, Blur = 32, Color = color });
}
