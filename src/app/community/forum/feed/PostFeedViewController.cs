/*
 * Shows the viewed forum's posts and reads older ones before the reader reaches the last row.
 * Filling a row near the end calls LoadMorePosts, and the base class's Load keeps IsBusy true
 * until the new rows have been shown, so rows filled meanwhile start no second read. OnStarted
 * shows at most one batch of the posts at hand, and the base check reveals the rest at the end of
 * the list.
 */
namespace Quillnest.ForumSystem;

/// <summary>A forum's feed. It reads the next page by itself as its end comes near.</summary>
public sealed class PostFeedViewController : PostListController
{
    private const int RowsAhead = 3;
    private const double MoveToTopSeconds = 0.2;
    private const double MoveToTopDistance = 1500;

    private bool hasAttemptedToLoadMore;

    public PostFeedViewController()
    {
        Content = View;
        View.ToTop.OnTap(MoveToTop);
    }

    protected override PostList View { get; } = new();

    protected override IReadOnlyList<ForumPostData> Posts => Forum.CurrentContentPosts;

    protected override bool MayHaveOlder => Forum.MayHaveOlderPosts;

    private static bool CameFromAnotherForum =>
        Forum.PrevViewedContentId != ForumManager.NoPreviousForum && Forum.PrevViewedContentId != Forum.ViewedContentId;

    public override void CheckDisplayMoreCondition()
    {
        base.CheckDisplayMoreCondition();
        // Coming from another forum, the first scroll that finds the list idle reads older posts
        // wherever the list stands; the flag, also set by a read started elsewhere, keeps this
        // from repeating.
        if (!hasAttemptedToLoadMore && !IsBusy && CameFromAnotherForum) LoadMorePosts();
    }

    public override void LoadMorePosts()
    {
        hasAttemptedToLoadMore = true;
        Load(Forum.GetOldForumPosts(), DisplayMorePosts);
    }

    public void OpenPostDetails(ForumPostData post) => this.FindParent<ForumController>()?.OpenPostDetails(post);

    public void MoveToTop()
    {
        // The rows further up would fly by unread, and each would be filled for nothing.
        Rows.JumpTo(Math.Min(Rows.Offset, MoveToTopDistance));
        Tweens.Value(() => Rows.Offset, Rows.JumpTo, 0, MoveToTopSeconds).Then(ShowState);
    }

    protected override Task ReadNewer() => Forum.GetNewForumPosts();

    protected override void Fill(ForumPostController cell, ForumPostData post, int index)
    {
        cell.PreparePost(post);
        // With 20 rows shown, filling row 17, 18 or 19 starts the read.
        if (Forum.ShouldLoadMorePosts && index >= Rows.TotalCount - RowsAhead && !IsBusy) LoadMorePosts();
    }

    protected override void OnStarted()
    {
        LogCounts();
        ShowFirstPage();
        LogCounts();
    }

    protected override void ShowState()
    {
        base.ShowState();
        View.NoPosts.IsVisible = Posts.Count == 0 && !MayHaveOlder;
        View.Unreachable.IsVisible = Posts.Count == 0 && MayHaveOlder;
        // The button appears once more than one viewport height has been scrolled away.
        View.ToTop.IsVisible = Rows.Offset > Rows.Bounds.Height;
    }

    private void LogCounts() => Log.Info($"{IsBusy} {Rows.TotalCount} {Posts.Count} {ForumController.FetchPostBatchSize}");
}
