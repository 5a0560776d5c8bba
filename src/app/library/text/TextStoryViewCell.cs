namespace Quillnest.LibrarySystem;

/// <summary>One paragraph in the reader.</summary>
public sealed class TextStoryViewCell : Decorator
{
    private readonly RichLabel label = new() { Classes = { "story" } };

    public TextStoryViewCell() => (Child, Padding) = (label, new Thickness(0, 21));

    public string Text { get => label.Markup; set => label.Markup = value; }
}
