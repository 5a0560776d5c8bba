namespace Quillnest.LibrarySystem;

/// <summary>The look of a <see cref="ChapterRow"/>, with every control that some kind of row offers.</summary>
public sealed partial class ChapterRowView : UserControl
{
    public ChapterRowView() => InitializeComponent();
}
