namespace Quillnest.ForumSystem;

/// <summary>
/// An unbroken stretch of a query's posts, newest first, that grows a page at a time at either end. Its cursors are the
/// documents as they were read, so deleting or pinning a post does not disturb the paging.
/// </summary>
internal sealed class PostPages(Query query, Func<Snapshot, ForumPostData> toRecord)
{
    private const int PageSize = ForumController.FetchPostBatchSize;

    // Outlasts a deletion, so that an answer which was on its way cannot bring the post back.
    private readonly HashSet<string> seenIds = [];
    private Snapshot? newest;
    private Snapshot? oldest;
    private Task latestRead = Task.CompletedTask;

    public List<ForumPostData> Posts { get; } = [];

    /// <summary>True until a read has found the oldest post.</summary>
    public bool MayHaveOlder { get; private set; } = true;

    private Query NewestFirst => query.OrderBy("Date", descending: true).Limit(PageSize);

    /// <returns>The size of the page, or null when the read failed.</returns>
    public Task<int?> ReadOlder() => InTurn(OlderPage);

    /// <summary>Reads the page just after the newest post held, or the newest page when none is held.</summary>
    /// <inheritdoc cref="ReadOlder"/>
    public Task<int?> ReadNewer() => InTurn(() => Posts.Count == 0 ? OlderPage() : NewerPage());

    /// <summary>Reads on until it has the newest post.</summary>
    public async Task CatchUp()
    {
        var behind = true;
        while (behind) behind = await ReadNewer() == PageSize;
    }

    private static DateTime DateOf(Snapshot? post) => post?.Fields.Date("Date") ?? DateTime.MinValue;

    private async Task<int> OlderPage()
    {
        if (Posts.Count == 0) newest = oldest = null;
        var page = await NewestFirst.StartAfter(oldest).Get();
        Insert(page);
        newest ??= page.FirstOrDefault();
        oldest = page.LastOrDefault() ?? oldest;
        MayHaveOlder = page.Count == PageSize;
        return page.Count;
    }

    private async Task<int> NewerPage()
    {
        var page = await query.OrderBy("Date").StartAfter(newest).Limit(PageSize).Get();
        Insert(page);
        newest = page.LastOrDefault() ?? newest;
        if (page.Count < PageSize) await ReadLatecomers();
        return page.Count;
    }

    // A post is dated by its author's clock, so a new one can sort behind the newest that is held.
    private async Task ReadLatecomers()
    {
        var floor = MayHaveOlder ? DateOf(oldest) : DateTime.MinValue;
        Snapshot? cursor = null;
        do
        {
            var page = await NewestFirst.StartAfter(cursor).Get();
            var missed = page.FindAll(post => !seenIds.Contains(post.Id) && DateOf(post) >= floor);
            Insert(missed);
            cursor = missed.Count > 0 && page.Count == PageSize ? page[^1] : null;
        }
        while (cursor is not null);
    }

    private void Insert(List<Snapshot> page)
    {
        foreach (var post in page.ConvertAll(document => toRecord(document)).Where(post => seenIds.Add(post.PostId)))
        {
            Posts.Insert(Posts.FindLastIndex(listed => listed.Date >= post.Date) + 1, post);
        }
    }

    // Two reads from one cursor would list its page twice, so each waits for the one before it.
    private Task<int?> InTurn(Func<Task<int>> read)
    {
        var turn = After(latestRead);
        latestRead = turn;
        return turn;

        async Task<int?> After(Task earlier)
        {
            await earlier;
            int? count = null;
            await ForumReads.Attempt(async () => count = await read());
            return count;
        }
    }
}
