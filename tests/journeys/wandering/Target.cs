using Avalonia;
using Avalonia.Controls;
using Avalonia.VisualTree;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

/// <summary>A control that a tap would reach now, and a point of it in stage units.</summary>
internal sealed record Target(Control Element, Point At)
{
    // The middle of a backdrop lies under the panel that it closes.
    private static readonly (double X, double Y)[] Spots = [(0.5, 0.5), (0.1, 0.1), (0.9, 0.9), (0.02, 0.5)];

    public string Label { get; } = Element.GetSelfAndVisualDescendants().OfType<Control>()
        .Where(part => part.IsEffectivelyVisible).Select(Screen.LabelOf).FirstOrDefault(label => label is { Length: > 0 }) ?? "";

    public string Owner { get; } = Element.FindAncestorOfType<Component>()?.GetType().Name ?? "";

    /// <summary>Stays the same when the screen is opened again.</summary>
    public string Key => Element is ComboBoxItem ? "an entry" : $"\"{Label}\" in {Owner}";

    public bool IsBlank =>
        Element is TextBox { Text: null or "" } or ComboBox { SelectedIndex: < 0 } or CheckBox { IsChecked: false };

    public static List<Target> AllIn(TestApp app) =>
    [
        .. from item in app.DrawnScreen().Drawing
        where item.Element is Button or TextBox or ComboBox or ComboBoxItem && item.Element.IsEffectivelyEnabled
        from point in Spots
            .Select(spot => item.Area.TopLeft + new Point(item.Area.Width * spot.X, item.Area.Height * spot.Y))
            .Where(point => Receiver(app.Window, point) == item.Element).Take(1)
        select new Target(item.Element, app.Window.TranslatePoint(point, Stage.Current)!.Value),
    ];

    private static Visual? Receiver(Window window, Point point) =>
        (Avalonia.Input.InputExtensions.InputHitTest(window, point) as Visual)?.GetSelfAndVisualAncestors()
        .FirstOrDefault(element => element is Button or TextBox or ComboBox or ComboBoxItem);
}
