namespace Quillnest.LibrarySystem;

/// <summary>One paragraph in the reader.</summary>
public sealed class TextStoryViewCell : Decorator
{
    /// <summary>The space above and below the text.</summary>
    public const double Spacing = 21;

    private readonly RichLabel label = new() { Classes = { "story" } };

    public TextStoryViewCell() => (Child, Padding) = (label, new Thickness(0, Spacing));

    public string Text { get => label.Markup; set => label.Markup = value; }
}
