namespace Quillnest.ForumSystem;

// PLACEHOLDER
public sealed partial class PostDetailsController : Component
{
}
