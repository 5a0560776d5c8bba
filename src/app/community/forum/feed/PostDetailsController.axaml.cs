namespace Quillnest.ForumSystem;

/// <summary>The pop-up that shows one post and its replies.</summary>
public sealed partial class PostDetailsController : PostListController, IPostScreen
{
    private readonly ForumPostData viewedPost =
        ForumController.Instance.ForumPostToBeViewed ?? throw new InvalidOperationException("No post has been chosen.");

    public PostDetailsController()
    {
        InitializeComponent();
        header.Back.OnTap(ClickBack);
        replyButton.OnTap(() => PostingGate.Pass(() => ForumController.Instance.OpenCreatePostPanel(viewedPost)));
    }

    public PostPanels Panels => postPanels;

    protected override PostList View => postList;

    protected override IReadOnlyList<ForumPostData> Posts => Forum.PostDetailsPosts;

    protected override bool MayHaveOlder => Forum.MayHaveOlderReplies;

    public void ClickBack() => ForumController.Instance.ClosePostDetails();

    public override void LoadMorePosts()
    {
        // A wheel overshoots the end all the time; when that brings nothing, the reader keeps their place.
        var before = Posts.Count;
        Load(Forum.GetOldReplies(viewedPost), () =>
        {
            if (Posts.Count != before) ShowFromTop(Posts.Count);
        }, LockSeconds);
    }

    protected override Task ReadNewer() => Forum.GetNewReplies(viewedPost);

    protected override void Fill(ForumPostController cell, ForumPostData post, int index) => cell.PreparePost(post, index);

    protected override void OnStarted()
    {
        Forum.CheckCachedReplies(viewedPost);
        ShowFromTop(1);

        // Replies kept from an earlier visit lack the very one that a notification has just announced.
        var newer = Posts.Count > 1 ? ReadNewer() : Task.CompletedTask;
        Load(Task.WhenAll(newer, Forum.GetOldReplies(viewedPost)), ShowFirstPage);
    }
}
