namespace Quillnest.Community;

/// <summary>One row in the list of a diary's pages.</summary>
public sealed partial class DiaryEntryCell : Component
{
    public DiaryEntryCell() => InitializeComponent();

    public bool configured { get; set; }
}
