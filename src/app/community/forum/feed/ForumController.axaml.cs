/*
 * Passes posts to its pop-ups through properties: an opener sets the post before loading the
 * scene, because the pop-up reads it while it is being set up, and the matching close method
 * clears it and unloads the scene. On start the title and the feed load independently of each
 * other, and a scene change closes the pop-ups. DeletePost leaves the caches to ForumManager, then
 * updates the list on view.
 */
using SceneType = Quillnest.Shell.NavigationController.MainMenuSceneType;

namespace Quillnest.ForumSystem;

/// <summary>One forum's screen. It holds the posts that its pop-ups work on, and runs deletions.</summary>
public sealed partial class ForumController : Singleton<ForumController>, IPostScreen
{
    /// <summary>
    /// Sizes the pages of the feed and of the replies alike; a shorter page of older posts tells
    /// PostPages that the end is reached.
    /// </summary>
    public const int FetchPostBatchSize = 10;

    private const double RefreshAfterClosingSeconds = 0.2;

    public ForumController()
    {
        InitializeComponent();
        header.Back.OnTap(CloseForumFeedPanel);
        composeButton.OnTap(OpenCreatePostPanel);
    }

    public PostPanels Panels { get; } = new();

    public ForumPostData? ForumPostToBeViewed { get; private set; }

    /// <summary>Null when the next message starts a thread.</summary>
    public ForumPostData? ForumPostToBeReplied { get; private set; }

    public ForumPostData? ForumPostToBeEdited { get; private set; }

    public ForumPostData? ForumPostToBeDeleted { get; private set; }

    private static ForumManager Forum => ForumManager.Instance;

    private static NavigationController Navigation => NavigationController.Instance;

    private PostFeedViewController? Feed => feedPlace.Content as PostFeedViewController;

    public void OpenCreatePostPanel() => PostingGate.Pass(Navigation.LoadCreatePostScene);

    /// <summary>
    /// Does not pass PostingGate itself; the details' reply button does so before calling this.
    /// </summary>
    public void OpenCreatePostPanel(ForumPostData post)
    {
        ForumPostToBeReplied = post;
        Navigation.LoadCreatePostScene();
    }

    public void OpenEditPostPanel(ForumPostData post)
    {
        ForumPostToBeEdited = post;
        Navigation.LoadCreatePostScene();
    }

    public void CloseCreatePostPanel()
    {
        // Drops the reply target set by OpenPostDetails too; the details' reply button sets it
        // anew.
        ForumPostToBeReplied = ForumPostToBeEdited = null;
        Navigation.UnloadCreatePostScene();
    }

    public void OpenPostDetails(ForumPostData post)
    {
        ForumPostToBeViewed = ForumPostToBeReplied = post;
        Navigation.LoadPostDetailsScene();
    }

    public void ClosePostDetails()
    {
        ForumPostToBeViewed = ForumPostToBeReplied = null;
        Navigation.UnloadPostDetailsScene();
        // Feed is null until ShowFeed has placed its view.
        Feed?.Redraw();
    }

    public void CloseForumFeedPanel()
    {
        Forum.PrevViewedContentId = Forum.ViewedContentId;
        SoundController.Click();
        Navigation.LoadForumScene();
    }

    public async Task DeletePost(ForumPostData post)
    {
        ForumPostToBeDeleted = post;
        var deleted = await Forum.DeletePostAsync(post.PostId);
        ForumPostToBeDeleted = null;
        if (!deleted)
        {
            Prompts.Failure("Mesajın silinemedi, lütfen tekrar dene.");
            return;
        }

        // The screen may have gone during the delete; the caches are already updated by then.
        if (IsDestroyed) return;
        if (ForumPostToBeViewed?.PostId == post.PostId)
        {
            ClosePostDetails();
            await WaitRealtime(RefreshAfterClosingSeconds);
        }

        // The details come first when open, otherwise the feed. Redraw shows the list that
        // DeletePostAsync has just published, before RefreshFeed is called.
        PostListController? list = Scenes.Find<PostDetailsController>();
        list ??= Feed;
        list?.Redraw();
        list?.RefreshFeed();
    }

    protected override void OnCreated() =>
        Listen(() => Navigation.OnSceneLoad += ClosePopUps, () => Navigation.OnSceneLoad -= ClosePopUps);

    protected override void OnStarted()
    {
        // This screen lies between the bars, and its dialogs must cover them too.
        Scenes.Add(Panels, SortingOrder.ForumPanels);
        ShowTitle().Forget();
        ShowFeed().Forget();
    }

    // The scene may be walking its children just now.
    protected override void OnDestroyed() => Stage.Current.Loop.BeforeDraw(Panels.Destroy);

    // The pop-ups work through this screen, and would stay over the next one.
    private void ClosePopUps(SceneType next)
    {
        CloseCreatePostPanel();
        if (ForumPostToBeViewed is not null) ClosePostDetails();
    }

    private async Task ShowTitle()
    {
        header.Title = Forum.ViewedContentName;
        if (header.Title != "") return;
        var id = Forum.ViewedContentId;
        if (await WhileAlive(Forum.GetStoryForumDataAsync(id)) is not { StoryName: { } name }) return;
        // Another forum may have been selected during the read, and its name must not be
        // overwritten. With the same id, SetViewedContent stores the name and keeps the posts read
        // so far.
        if (id != Forum.ViewedContentId) return;
        Forum.SetViewedContent(id, name);
        header.Title = name;
    }

    private async Task ShowFeed()
    {
        // A failed request is logged by ForumManager, not thrown, so the feed view appears either
        // way.
        await WhileAlive(Forum.GetOldForumPosts());
        feedPlace.Content = new PostFeedViewController();
    }
}
