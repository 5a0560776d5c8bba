/*
 * Parses the markup whenever it changes and shows the result in one of two ways: as a single
 * string when no span has a style, or as one run per span. Measuring a width works on the bare
 * text and leaves what the label shows untouched.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Media;
using Avalonia.Media.Immutable;
using Avalonia.Media.TextFormatting;

namespace Quillnest.Platform.Ui;

/// <summary>
/// A label that shows <see cref="RichText"/> markup. Outside text goes into a plain text block, or through
/// <see cref="RichText.Literal"/>.
/// </summary>
public class RichLabel : TextBlock
{
    public static readonly StyledProperty<string> MarkupProperty =
        AvaloniaProperty.Register<RichLabel, string>(nameof(Markup), "");

    public string Markup { get => GetValue(MarkupProperty); set => SetValue(MarkupProperty, value); }

    protected override Type StyleKeyOverride => typeof(TextBlock);

    /// <summary>The width that markup would take on one row of this label.</summary>
    public double PreferredWidth(string markup)
    {
        var typeface = new Typeface(FontFamily, FontStyle, FontWeight, FontStretch);
        // Tags are taken out and escapes decoded first, so only visible characters count. No width
        // limit is given, so nothing wraps.
        using var layout = new TextLayout(RichText.Plain(markup), typeface, FontSize, null, letterSpacing: LetterSpacing);
        return layout.WidthIncludingTrailingWhitespace;
    }

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property != MarkupProperty) return;

        var spans = RichText.Parse(Markup);
        Inlines?.Clear();
        // One styled span is enough to need runs: "a<u>b</u>" gives two, while "a&lt;b" is the
        // plain text "a<b". The old runs are cleared beforehand, or they would stay beside the new
        // content.
        var styled = spans.Any(span => span.Color is not null || span.Underlined);
        Text = styled ? null : string.Concat(spans.Select(span => span.Text));
        if (styled) (Inlines ??= []).AddRange(spans.Select(ToRun));
    }

    private static Run ToRun(RichText.Span span)
    {
        var run = new Run(span.Text);
        // Without a colour of its own, a run keeps the label's.
        if (span.Color is { } color) run.Foreground = new ImmutableSolidColorBrush(color);
        if (span.Underlined) run.TextDecorations = Avalonia.Media.TextDecorations.Underline;
        return run;
    }
}
