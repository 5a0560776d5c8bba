namespace Quillnest.LibrarySystem;

// PLACEHOLDER
public sealed partial class LibraryController : Component
{
}
