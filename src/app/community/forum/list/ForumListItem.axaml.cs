/*
 * Draws one forum in a recycled row and answers taps on the row and its heart. Prepare gives the
 * row a new forum, and the handlers look at the forum field when they run, so they act on the
 * forum shown at that moment.
 */
namespace Quillnest.ForumSystem;

/// <summary>One row of the forum list.</summary>
public sealed partial class ForumListItem : Component
{
    private StoryForumData? forum;

    public ForumListItem()
    {
        InitializeComponent();
        row.OnTap(OpenStoryPosts);
        favButton.OnTap(AddRemoveFavoriteStoryForum);
    }

    public void Prepare(StoryForumData storyForumData)
    {
        forum = storyForumData;
        // The old picture is cleared only when the address differs, so a refresh of the same forum
        // does not blink.
        if (posterImage.RequestedUrl != forum.ThumbnailURL) posterImage.Clear();
        GeneralUtilities.LoadRemoteImage(forum.ThumbnailURL, posterImage).Forget();
        SetFavoriteStatus();
        postCountLabel.Text = GeneralUtilities.ConvertNumberToShortenedString(forum.TotalPostCount);
        titleLabel.Text = forum.StoryName;
    }

    public async Task AddRemoveFavoriteStoryForum()
    {
        if (forum?.StoryId is not { Length: > 0 } id) return;

        // The user's list changes at once and is put back on failure; the heart follows it both times.
        var change = UserDataManager.Instance.AddRemoveFavoriteStoryForum(id);
        SetFavoriteStatus();
        await WhileAlive(change);
        // The row may hold another forum after the wait; SetFavoriteStatus looks up the current
        // one.
        SetFavoriteStatus();
    }

    public void OpenStoryPosts()
    {
        if (forum?.StoryId is not { Length: > 0 } id) return;
        SoundController.Click();
        // Set before the scene loads, because the feed takes its posts from ForumManager.
        ForumManager.Instance.SetViewedContent(id, forum.StoryName ?? "");
        NavigationController.Instance.LoadForumFeedScene();
    }

    private void SetFavoriteStatus() =>
        favButton.IsLiked = forum?.StoryId is { } id && UserDataManager.Instance.CurrentUser.FavoriteForums.Contains(id);
}
