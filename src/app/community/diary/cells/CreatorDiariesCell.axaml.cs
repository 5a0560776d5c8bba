namespace Quillnest.Community;

/// <summary>A diary on the creator's shelf, or the place for a new one.</summary>
public sealed partial class CreatorDiariesCell : Component
{
    public CreatorDiariesCell() => InitializeComponent();

    public bool configured { get; set; }
}
