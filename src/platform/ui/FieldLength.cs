using System.Globalization;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Input.Platform;
using Avalonia.Interactivity;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Ui;

/// <summary>
/// Stops what is typed or pasted into a field at its <see cref="TextBox.MaxLength"/> before a character that would not fit
/// whole. The toolkit cuts at the limit itself, which may keep the first half of an emoji, and a lone half is sent as U+FFFD.
/// </summary>
public static class FieldLength
{
    private static int installed;

    /// <summary>For every field of the process, once.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        InputElement.TextInputEvent.AddClassHandler<TextBox>(Fit, RoutingStrategies.Tunnel);
        TextBox.PastingFromClipboardEvent.AddClassHandler<TextBox>(Paste);
    }

    // A character is what the reader sees as one: a flag is two pairs of halves, and neither pair is kept alone.
    private static string Cut(string text, int length)
    {
        if (text.Length <= length) return text;
        var end = 0;
        while (end < length && end + StringInfo.GetNextTextElementLength(text, end) is var next && next <= length) end = next;
        return text[..end];
    }

    private static void Fit(TextBox field, TextInputEventArgs input)
    {
        if (field.MaxLength > 0 && input.Text is { } text) input.Text = Cut(text, Room(field));
    }

    // The toolkit's own paste would cut where it likes, so the text comes in as if typed.
    private static void Paste(TextBox field, RoutedEventArgs paste)
    {
        if (field.MaxLength <= 0 || TopLevel.GetTopLevel(field)?.Clipboard is not { } clipboard) return;
        paste.Handled = true;
        Insert(field, clipboard).Forget();
    }

    private static async Task Insert(TextBox field, IClipboard clipboard)
    {
        if (await clipboard.TryGetTextAsync() is not { Length: > 0 } text) return;
        field.RaiseEvent(new TextInputEventArgs { RoutedEvent = InputElement.TextInputEvent, Text = text, Source = field });
    }

    private static int Room(TextBox field) =>
        Math.Max(0, field.MaxLength - ((field.Text?.Length ?? 0) - Math.Abs(field.SelectionEnd - field.SelectionStart)));
}
