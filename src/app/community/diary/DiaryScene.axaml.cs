namespace Quillnest.Community;

/// <summary>The build scene of the diary and the creator area. Nothing loads it yet.</summary>
public sealed partial class DiaryScene : Component
{
    public DiaryScene() => InitializeComponent();
}
