/*
 * Opens and closes the pop-ups that lie over the menu and secondary scenes, and leads from outside
 * the forum to a single post. Each Load method starts its slot's load without waiting for it, and
 * the matching Unload empties that slot. OpenForumPost goes through two menu scenes in turn and
 * hands the post to OpenForumFeedScene through a field.
 */
using Quillnest.ForumSystem;

namespace Quillnest.Shell;

// Each pop-up has a slot of its own, so they stack independently of the screens and of each other.
public sealed partial class NavigationController
{
    /// <summary>
    /// The layer decides what covers what: a new post (55) lies over post details (50), and a
    /// reward (85) over the loading cover (80).
    /// </summary>
    private readonly SceneSlot createPostScene = new(SortingOrder.CreatePost, modal: true);
    private readonly SceneSlot postDetailsScene = new(SortingOrder.PostDetails, modal: true);
    private readonly SceneSlot storePopUpScene = new(SortingOrder.StorePopUp, modal: true);
    private readonly SceneSlot rewardPopUpScene = new(SortingOrder.RewardPopUp, modal: true);
    private readonly SceneSlot loadingAnimationScene = new(SortingOrder.Loading, modal: true);
    private ForumPostData? forumPostToBeViewed;

    public void LoadCreatePostScene() => createPostScene.LoadAsync(() => new CreatePostViewController()).Forget();

    public void UnloadCreatePostScene() => createPostScene.Unload();

    public void LoadPostDetailsScene() => postDetailsScene.LoadAsync(() => new PostDetailsController()).Forget();

    public void UnloadPostDetailsScene() => postDetailsScene.Unload();

    public void LoadStorePopUpScene() => storePopUpScene.LoadAsync(() => new StoreController(isPopUp: true)).Forget();

    public void UnloadStorePopUpScene() => storePopUpScene.Unload();

    public void LoadRewardPopUpScene() => rewardPopUpScene.LoadAsync(() => new RewardPopUpController()).Forget();

    public void UnloadRewardPopUpScene() => rewardPopUpScene.Unload();

    /// <summary>
    /// The cover unloads itself as soon as RewardReady is true and the forum is not processing, so
    /// the state it waits on has to be set before it starts.
    /// </summary>
    public void LoadLoadingAnimationScene() => loadingAnimationScene.LoadAsync(() => new LoadingAnimationController()).Forget();

    public void UnloadLoadingAnimationScene() => loadingAnimationScene.Unload();

    /// <summary>Opens a post from outside the forum: through the forum list to its feed, with its details on top.</summary>
    public async Task OpenForumPost(ForumPostData post)
    {
        forumPostToBeViewed = post;
        // Null means that the load failed or a later switch overtook it; going on would pull the
        // user away from the screen chosen since.
        if (await LoadMenuScene(() => new ForumListController(), MainMenuSceneType.Forum) is null) return;
        ForumManager.Instance.SetViewedContent(post.ContentId ?? "", "");
        await OpenForumFeedScene();
    }

    public async Task OpenForumFeedScene()
    {
        var feed = await LoadMenuScene(() => new ForumController(), MainMenuSceneType.ForumFeed);
        // The feed is null when its own load was overtaken or failed, and then no details are
        // opened.
        if (forumPostToBeViewed is { } post) feed?.OpenPostDetails(post);
    }
}
