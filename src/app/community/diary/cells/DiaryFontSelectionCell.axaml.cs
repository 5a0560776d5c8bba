namespace Quillnest.Community;

/// <summary>A typeface to choose for a diary.</summary>
public sealed partial class DiaryFontSelectionCell : Component
{
    public DiaryFontSelectionCell() => InitializeComponent();
}
