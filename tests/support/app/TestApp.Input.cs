using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Rendering.Composition;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Shell;

namespace Quillnest.Tests.Support;

// Eyes and hands. A label is an element's text or automation name; input goes through the window's hit testing.
public sealed partial class TestApp
{
    public Screen Screen => new(Window);

    /// <summary>The screen, with the window's hit testing brought up to date.</summary>
    public Screen DrawnScreen()
    {
        Draw();
        return Screen;
    }

    public bool Sees(string label) => Screen.Find(Labelled(label)).Count > 0;

    public bool SeesPartOf(string fragment) => Screen.Texts.Any(text => text.Contains(fragment, StringComparison.Ordinal));

    public int CountOf(string label) => Screen.Find(Labelled(label)).Count;

    public Task UntilSeen(string label) => Until(() => Sees(label), $"\"{label}\" to show");

    public Task UntilGone(string label) => Until(() => !Sees(label), $"\"{label}\" to go");

    /// <summary>The control of a kind that is, or holds, the labelled element in sight.</summary>
    public T Control<T>(string label, int index = 0) where T : class =>
        Screen.Find(Labelled(label)).Select(item => item.Element.FindAncestorOfType<T>(includeSelf: true)).OfType<T>().Distinct()
            .ElementAtOrDefault(index) ?? throw Failure($"a {typeof(T).Name} labelled \"{label}\"");

    public Button Button(string label, int index = 0) => Control<Button>(label, index);

    /// <summary>
    /// Waits for the label to show and stand still, scrolling to it if need be, and taps it. Buttons go before plain text.
    /// </summary>
    public Task Tap(string label, int index = 0) => Tap(Labelled(label), $"\"{label}\"", index);

    public Task Tap(Control element) => Tap(candidate => candidate == element, element.ToString()!, 0);

    /// <summary>The place in the window where <see cref="Tap(string, int)"/> would tap, for a later <see cref="Click"/>.</summary>
    public Task<Point> Reach(string label) => Locate(Labelled(label), $"\"{label}\"", 0);

    public Task Click(Point at, int times = 1)
    {
        Draw();
        for (var tap = 0; tap < times; tap++)
        {
            Window.MouseDown(at, MouseButton.Left);
            Window.MouseUp(at, MouseButton.Left);
        }

        return Frame(FrameSeconds);
    }

    /// <summary>Taps a point given in stage units from the top left, whatever lies there.</summary>
    public Task TapAt(double x, double y, int times = 1) => Click(ToWindow(x, y), times);

    /// <summary>Taps the labelled element twice within one frame.</summary>
    public async Task DoubleTap(string label) => await Click(await Locate(Labelled(label), $"\"{label}\"", 0), times: 2);

    /// <summary>Replaces the text of the labelled field.</summary>
    public async Task Type(string label, string text)
    {
        await Tap(element => element is TextBox box && (Screen.LabelOf(box) == label || box.PlaceholderText == label),
            $"the field \"{label}\"", 0);
        await ReplaceText(text);
    }

    /// <summary>Replaces the text of the field that has the focus.</summary>
    public async Task ReplaceText(string text)
    {
        await Press(PhysicalKey.A, RawInputModifiers.Control);
        await Press(PhysicalKey.Backspace);
        Window.KeyTextInput(text);
        await Frame(FrameSeconds);
    }

    /// <summary>Opens the labelled drop-down and picks an entry.</summary>
    public async Task Choose(string label, string entry)
    {
        await Tap(element => element is ComboBox && Screen.LabelOf(element) == label, $"the drop-down \"{label}\"", 0);
        var box = Window.GetVisualDescendants().OfType<ComboBox>().Single(candidate => candidate.IsDropDownOpen);
        box.ScrollIntoView(box.Items.Select(item => ((item as ContentControl)?.Content ?? item)?.ToString())
            .ToList().IndexOf(entry));
        await Tap(element => Labelled(entry)(element) && element.FindAncestorOfType<ComboBoxItem>() is not null,
            $"the entry \"{entry}\"", 0);
    }

    public Task Press(PhysicalKey key, RawInputModifiers modifiers = default)
    {
        Window.KeyPressQwerty(key, modifiers);
        Window.KeyReleaseQwerty(key, modifiers);
        return Frame(FrameSeconds);
    }

    /// <summary>
    /// Drags from a point by a distance, in stage units with y downwards. Unless it flings, it comes to rest before letting go.
    /// </summary>
    public async Task Drag(double x, double y, double byX, double byY, bool fling = false)
    {
        const int steps = 5;
        Draw();
        Window.MouseDown(ToWindow(x, y), MouseButton.Left);
        for (var step = 1; step <= steps; step++)
        {
            await Frame(FrameSeconds / 2);
            Window.MouseMove(ToWindow(x + (byX * step / steps), y + (byY * step / steps)), RawInputModifiers.LeftMouseButton);
        }

        if (!fling) await Advance(0.15);
        Window.MouseUp(ToWindow(x + byX, y + byY), MouseButton.Left);
        await Frame(FrameSeconds);
    }

    /// <summary>Turns the wheel over the middle of the stage; positive notches scroll down.</summary>
    public Task Wheel(double notches)
    {
        Draw();
        Window.MouseWheel(ToWindow(Stage.UnitsWide / 2, Stage.Current.Height / 2), new Vector(0, -notches));
        return Advance(0.5);
    }

    /// <summary>
    /// Puts an element on a blank page over the running app, for testing a part that stands on no screen of its own.
    /// </summary>
    public async Task<T> Show<T>(T element) where T : Control
    {
        Scenes.Add(new BlankPage { Content = element, Background = Brushes.Black }, SortingOrder.Splash);
        await Frame(FrameSeconds);
        return element;
    }

    public void Screenshot(string path) => Services.Device.CaptureScreen(path);

    private static Func<Control, bool> Labelled(string label) => element => Screen.LabelOf(element)?.Trim() == label;

    /// <summary>Hit testing works on what was last drawn.</summary>
    private void Draw()
    {
        // One tick may draw only an earlier batch of changes, since the next is held back until that one is through.
        Dispatcher.UIThread.RunJobs();
        var batch = ElementComposition.GetElementVisual(Window)?.Compositor.RequestCompositionBatchCommitAsync();
        while (batch is { Rendered.IsCompleted: false })
        {
            Dispatcher.UIThread.RunJobs();
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        }

        Dispatcher.UIThread.RunJobs();
    }

    private Point ToWindow(double x, double y) => Stage.Current.TranslatePoint(new Point(x, y), Window)!.Value;

    private async Task Tap(Func<Control, bool> matches, string what, int index) =>
        await Click(await Locate(matches, what, index));

    private async Task<Point> Locate(Func<Control, bool> matches, string what, int index)
    {
        Screen.Drawn? target = null;
        await Until(() =>
        {
            var before = target;
            var found = Screen.Find(matches);
            target = found.OrderBy(item => item.Element.FindAncestorOfType<Button>(includeSelf: true) is null)
                .ElementAtOrDefault(index);
            if (found.Count == 0) ScrollTo(matches);
            return target is not null && target == before;
        }, $"{what} to be there for a tap");
        return target!.Area.Center;
    }

    private void ScrollTo(Func<Control, bool> matches)
    {
        var element = Window.GetVisualDescendants().OfType<Control>()
            .LastOrDefault(e => e.IsEffectivelyVisible && matches(e) && !Modal.IsCovered(e));
        if (element is null) return;
        foreach (var view in element.GetVisualAncestors().OfType<Scroller>())
        {
            var offCentre = element.TranslatePoint(new Rect(element.Bounds.Size).Center, view)!.Value
                - new Rect(view.Bounds.Size).Center;
            view.JumpTo(Math.Clamp(view.Offset + (view.Orientation == Orientation.Vertical ? offCentre.Y : offCentre.X),
                0, view.MaxOffset));
        }
    }

    private sealed class BlankPage : Component;
}
