using Avalonia.Input;
using Avalonia.Interactivity;

namespace Quillnest.Accounts;

/// <summary>What the account forms share.</summary>
public static class Forms
{
    /// <summary>Makes Enter in any of the fields press the button, while that can be pressed.</summary>
    public static void SubmitsOnEnter(this Button button, params TextBox[] fields)
    {
        foreach (var field in fields)
        {
            field.KeyDown += (_, key) =>
            {
                if (key.Key != Key.Enter || !button.IsEffectivelyEnabled || !button.IsEffectivelyVisible) return;
                key.Handled = true;
                button.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
            };
        }
    }

    /// <summary>Reports each change as it happens; the field's own event comes too late for an Enter right behind it.</summary>
    public static void OnEdit(this TextBox field, Action<string> edited) => field.PropertyChanged += (_, change) =>
    {
        if (change.Property == TextBox.TextProperty) edited(field.Text ?? "");
    };

    /// <summary>Shows one of a set of alternatives and hides the others.</summary>
    public static void ShowOnly(this Panel alternatives, Control? shown)
    {
        foreach (var child in alternatives.Children) child.IsVisible = child == shown;
    }
}
