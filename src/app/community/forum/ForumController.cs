namespace Quillnest.ForumSystem;

// PLACEHOLDER
public sealed partial class ForumController : Singleton<ForumController>
{
    public void OpenPostDetails(ForumPostData post) { }
}
