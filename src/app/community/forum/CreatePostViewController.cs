namespace Quillnest.ForumSystem;

// PLACEHOLDER
public sealed partial class CreatePostViewController : Component
{
}
