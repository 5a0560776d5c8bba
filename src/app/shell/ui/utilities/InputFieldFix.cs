using Avalonia.Input;

namespace Quillnest.UIComponents;

/// <summary>
/// Wraps a text field so that cancelling the edit does not lose what was typed. Escape is the cancel: the window ends the
/// editing, and this would take the field back to the text that it had when the editing began.
/// </summary>
public sealed class InputFieldFix : Component
{
    private string textAtFocus = "";
    private string editText = "";
    private string oldEditText = "";
    private bool keepOldTextInField;

    protected override void OnCreated()
    {
        if (Content is not TextBox field) return;

        // A screen may have filled the field before this component was created, as the editing of a post does.
        editText = field.Text ?? "";
        field.GotFocus += (_, _) => textAtFocus = editText;
        field.PropertyChanged += (_, change) =>
        {
            if (change.Property == TextBox.TextProperty) (oldEditText, editText) = (editText, field.Text ?? "");
        };
        field.KeyDown += (_, key) =>
        {
            if (key.Key == Key.Escape) Cancel(field);
        };
        field.LostFocus += (_, _) => EndEditing(field);
    }

    private void Cancel(TextBox field)
    {
        keepOldTextInField = editText != textAtFocus;
        field.Text = textAtFocus;
    }

    private void EndEditing(TextBox field)
    {
        if (keepOldTextInField && oldEditText.Length > 0) field.Text = oldEditText;

        // A mark that outlived its editing would undo the next one, which ends without a cancel.
        keepOldTextInField = false;
    }
}
