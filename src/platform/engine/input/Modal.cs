using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Quillnest.Platform.Engine;

/// <summary>Marks a layer that covers what lies beneath it, so that the keyboard cannot reach what the pointer cannot.</summary>
public static class Modal
{
    public static readonly AttachedProperty<bool> IsModalProperty =
        AvaloniaProperty.RegisterAttached<Control, bool>("IsModal", typeof(Modal));

    public static bool GetIsModal(Control element) => element.GetValue(IsModalProperty);

    public static void SetIsModal(Control element, bool value)
    {
        element.SetValue(IsModalProperty, value);
        KeyboardNavigation.SetTabNavigation(element, value ? KeyboardNavigationMode.Cycle : KeyboardNavigationMode.Continue);
    }

    /// <summary>Whether a modal layer lies over the element. Screens that listen to keys on the window ask this first.</summary>
    public static bool IsCovered(Visual element) =>
        Topmost(Stage.Current) is { } modal && modal != element && !modal.IsVisualAncestorOf(element);

    /// <summary>
    /// A key meant for a covered control is withheld from it. Only Tab moves the focus into the covering layer: a reader
    /// who presses on through a story must not press a button of a layer that has just come up, unseen.
    /// </summary>
    internal static void GuardKey(Stage stage, KeyEventArgs key)
    {
        var operates = key.Key is Key.Tab or Key.Enter or Key.Space || (key.Source is TextBox && key.Key != Key.Escape);
        if (!operates || Topmost(stage) is not { } modal) return;
        if (key.Source is Visual source && (!IsCovered(source) || IsInDropDown(source))) return;
        key.Handled = true;
        if (key.Key != Key.Tab) return;
        modal.GetSelfAndVisualDescendants().OfType<InputElement>()
            .FirstOrDefault(e => e.Focusable && e.IsTabStop && e.IsEffectivelyEnabled && e.IsEffectivelyVisible)
            ?.Focus(NavigationMethod.Tab);
    }

    private static bool IsInDropDown(Visual source) => source.FindAncestorOfType<ComboBoxItem>(includeSelf: true) is not null;

    private static Control? Topmost(Visual element)
    {
        if (!element.IsVisible) return null;
        var inner = element.GetVisualChildren().OrderBy(child => child.ZIndex).Reverse().Select(Topmost)
            .FirstOrDefault(m => m is not null);
        return inner ?? (element is Control control && GetIsModal(control) ? control : null);
    }
}
