namespace Quillnest.StorySystem;

// PLACEHOLDER
public sealed partial class StoryScene : Component
{
}
