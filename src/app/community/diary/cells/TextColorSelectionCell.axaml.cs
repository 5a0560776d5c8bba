namespace Quillnest.Community;

/// <summary>An ink to choose for a diary.</summary>
public sealed partial class TextColorSelectionCell : Component
{
    public TextColorSelectionCell() => InitializeComponent();
}
