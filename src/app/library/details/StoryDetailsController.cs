namespace Quillnest.LibrarySystem;

// PLACEHOLDER
public sealed partial class StoryDetailsController : Component
{
}
