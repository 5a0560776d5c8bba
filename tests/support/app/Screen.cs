using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Presenters;
using Avalonia.Media;
using Avalonia.VisualTree;

namespace Quillnest.Tests.Support;

/// <summary>What a reader can see of a window at one moment: not hidden, faded out, scrolled away or covered.</summary>
public sealed class Screen
{
    private const double MostlyOpaque = 0.5;

    private readonly List<Drawn> drawn = [];

    public Screen(Window window)
    {
        window.UpdateLayout();
        Collect(window, Matrix.Identity, new Rect(window.ClientSize), 1);
    }

    /// <summary>Everything that is drawn, covered or not, in drawing order.</summary>
    public IReadOnlyList<Drawn> Drawing => drawn;

    /// <summary>The labels of everything in sight, in drawing order.</summary>
    public IEnumerable<string> Texts =>
        InSight(element => LabelOf(element) is { Length: > 0 }).Select(item => LabelOf(item.Element)!);

    /// <summary>An element's text, or else its automation name.</summary>
    public static string? LabelOf(Control element) => element switch
    {
        TextBlock { Inlines.Count: > 0 } label => label.Inlines.Text,
        TextBlock label => label.Text,
        TextPresenter field => field.Text,
        _ => AutomationProperties.GetName(element),
    };

    /// <summary>The matching elements in sight, from the top of the screen down.</summary>
    public List<Drawn> Find(Func<Control, bool> matches) =>
        [.. InSight(matches).OrderBy(item => Math.Round(item.Area.Y)).ThenBy(item => item.Area.X)];

    private static bool Hides(Drawn item) =>
        (item.Element switch { Panel p => p.Background, Border b => b.Background, ContentPresenter c => c.Background, _ => null })
        is ISolidColorBrush ground && ground.Color.A / 255.0 * item.Opacity > MostlyOpaque;

    private IEnumerable<Drawn> InSight(Func<Control, bool> matches) => drawn.Where((item, order) =>
        matches(item.Element) && !drawn.Skip(order + 1).Any(later =>
            later.Area.Contains(item.Area.Center) && Hides(later) && !item.Element.IsVisualAncestorOf(later.Element)));

    private void Collect(Visual visual, Matrix parent, Rect clip, double opacity)
    {
        opacity *= visual.Opacity;
        if (!visual.IsVisible || opacity < 0.05) return;

        var origin = Matrix.CreateTranslation(visual.RenderTransformOrigin.ToPixels(visual.Bounds.Size));
        var pose = visual.RenderTransform is { } transform ? -origin * transform.Value * origin : Matrix.Identity;
        var matrix = pose * Matrix.CreateTranslation(visual.Bounds.Position) * parent;
        var area = new Rect(visual.Bounds.Size).TransformToAABB(matrix).Intersect(clip);
        if (visual is Control element && area is { Width: > 2, Height: > 2 }) drawn.Add(new Drawn(element, area, opacity));
        foreach (var child in visual.GetVisualChildren().OrderBy(child => child.ZIndex))
            Collect(child, matrix, visual.ClipToBounds ? area : clip, opacity);
    }

    /// <param name="Area">The part of the element inside the window and its scroll views, in window pixels.</param>
    public sealed record Drawn(Control Element, Rect Area, double Opacity);
}
