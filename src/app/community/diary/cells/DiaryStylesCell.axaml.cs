namespace Quillnest.Community;

/// <summary>A cover or a paper to choose for a diary, with its price.</summary>
public sealed partial class DiaryStylesCell : Component
{
    public DiaryStylesCell() => InitializeComponent();

    public bool configured { get; set; }
}
