namespace Quillnest.Community;

/// <summary>One page of a diary, as it is read.</summary>
public sealed partial class DiaryViewCell : Component
{
    public DiaryViewCell() => InitializeComponent();

    public int cellHeight { get; set; }
}
