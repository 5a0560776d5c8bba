/*
 * Holds the post from OpenDeletePanel until the user confirms or closes, then forgets it and
 * hides. A confirmed deletion is handed to ForumController without waiting for its outcome.
 */
namespace Quillnest.ForumSystem;

/// <summary>Asks before a post is deleted.</summary>
public sealed partial class DeleteCanvasController : Component
{
    private ForumPostData? forumPostData;

    public DeleteCanvasController()
    {
        InitializeComponent();
        deleteButton.OnTap(ClickDelete);
        closeButton.OnTap(ClickClose);
    }

    public void OpenDeletePanel(ForumPostData post) => (forumPostData, IsVisible) = (post, true);

    public void ClickDelete()
    {
        // The post is cleared right after, so a second tap finds null and deletes nothing.
        if (forumPostData is { } post) ForumController.Instance.DeletePost(post).Forget();
        (forumPostData, IsVisible) = (null, false);
    }

    public void ClickClose()
    {
        SoundController.Click();
        (forumPostData, IsVisible) = (null, false);
    }
}
