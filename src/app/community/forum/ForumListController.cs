namespace Quillnest.ForumSystem;

// PLACEHOLDER
public sealed partial class ForumListController : Component
{
}
