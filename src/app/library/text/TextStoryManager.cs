namespace Quillnest.LibrarySystem;

// PLACEHOLDER
public sealed partial class TextStoryManager : Component
{
}
