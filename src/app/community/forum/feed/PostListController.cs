namespace Quillnest.ForumSystem;

/// <summary>A list of posts that refreshes when pulled past its top and reads older posts when pulled past its end.</summary>
public abstract class PostListController : Component
{
    public const double RefreshPullHeight = 180;

    protected const double LockSeconds = 5;

    private int reads;
    private int locks;

    protected static ForumManager Forum => ForumManager.Instance;

    protected abstract PostList View { get; }

    protected abstract IReadOnlyList<ForumPostData> Posts { get; }

    protected abstract bool MayHaveOlder { get; }

    protected RecyclingList Rows => View.Rows;

    /// <summary>True during a read and the lock after it. A pull then starts nothing.</summary>
    protected bool IsBusy => reads + locks > 0;

    protected bool IsReading => reads > 0;

    public void CheckRefreshCondition()
    {
        if (!IsBusy && Rows.Overscroll < -RefreshPullHeight) RefreshFeed();
    }

    public void CheckLoadMoreCondition()
    {
        if (!IsBusy && Rows.Overscroll > RefreshPullHeight) LoadMorePosts();
    }

    public virtual void CheckDisplayMoreCondition()
    {
        if (Rows.IsAtEnd && Rows.TotalCount != Posts.Count) DisplayMorePosts();
    }

    public void RefreshFeed() => Load(ReadNewer(), () => ShowFromTop(Posts.Count), LockSeconds);

    public abstract void LoadMorePosts();

    public void DisplayMorePosts() => ShowInPlace(Posts.Count);

    /// <summary>Shows what has changed in the posts without revealing more of them.</summary>
    public void Redraw() => ShowInPlace(Math.Min(Rows.TotalCount, Posts.Count));

    protected abstract Task ReadNewer();

    protected abstract void Fill(ForumPostController cell, ForumPostData post, int index);

    protected override void OnCreated()
    {
        Rows.UseCells(() => new ForumPostController(), (cell, index) =>
        {
            // A deletion shortens the posts before the rows are counted again.
            if (index < Posts.Count) Fill(cell, Posts[index], index);
        });
        Rows.Scrolled += CheckDisplayMoreCondition;
        Rows.Scrolled += CheckRefreshCondition;
        Rows.Scrolled += CheckLoadMoreCondition;
        Rows.Scrolled += ShowState;
        View.LoadMore.OnTap(LoadMorePosts);
    }

    protected void ShowFirstPage() => ShowFromTop(Math.Min(Posts.Count, ForumController.FetchPostBatchSize));

    protected void ShowFromTop(int count)
    {
        Rows.TotalCount = count;
        Rows.Refill();
        ShowState();
    }

    /// <summary>Is busy until a read has answered, its rows are shown and the lock has run out.</summary>
    protected void Load(Task read, Action show, double lockSeconds = 0) => StartRoutine(async routine =>
    {
        reads++;
        ShowState();
        await WhileAlive(read);
        show();
        reads--;
        if (lockSeconds > 0)
        {
            locks++;
            ShowState();
            await WaitRealtime(lockSeconds, routine);
            locks--;
        }

        ShowState();
    });

    protected virtual void ShowState()
    {
        var atEnd = Rows.IsAtEnd && Rows.TotalCount == Posts.Count;
        View.Spinner.IsVisible = atEnd && IsReading;
        View.LoadMore.IsVisible = atEnd && !IsBusy && MayHaveOlder && Posts.Count > 0;
    }

    private void ShowInPlace(int count)
    {
        Rows.TotalCount = count;
        Rows.Refresh();
        ShowState();
    }
}
