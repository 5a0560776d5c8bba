namespace Quillnest.StorySystem;

/// <summary>The build scene in which one episode of an interactive story is played.</summary>
public sealed partial class StoryScene : Component
{
    public StoryScene() => InitializeComponent();
}
