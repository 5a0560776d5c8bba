/*
 * Stacks the three dialogs in one panel and passes each request to its dialog. Cells find this
 * object through the IPostScreen around them, so they share its dialogs instead of each carrying
 * their own.
 */
namespace Quillnest.ForumSystem;

/// <summary>The three dialogs that a post's cell can open.</summary>
public sealed class PostPanels : Component
{
    private readonly ProfileCardController profileCard = new();
    private readonly ReportCanvasController report = new();
    private readonly DeleteCanvasController delete = new();

    public PostPanels() => Content = new Panel { Children = { profileCard, report, delete } };

    public void OpenProfileCard(string? userId) => profileCard.PrepareProfileCard(userId).Forget();

    public void OpenReportPanel(string postId) => report.OpenReportPanel(postId);

    public void OpenDeletePanel(ForumPostData post) => delete.OpenDeletePanel(post);
}
