namespace Quillnest.ForumSystem;

/// <summary>
/// An unbroken stretch of a query's posts, newest first, that grows a page at a time at either end. Its cursors are the
/// documents as they were read, so deleting or pinning a post does not disturb the paging.
/// </summary>
internal sealed class PostPages(Query query, Func<Snapshot, ForumPostData> toRecord)
{
    private const int PageSize = ForumController.FetchPostBatchSize;

    private Snapshot? newest;
    private Snapshot? oldest;
    private Task latestRead = Task.CompletedTask;

    public List<ForumPostData> Posts { get; } = [];

    /// <summary>True until a read has found the oldest post.</summary>
    public bool MayHaveOlder { get; private set; } = true;

    /// <returns>The size of the page, or null when the read failed.</returns>
    public Task<int?> ReadOlder() => InTurn(OlderPage);

    /// <summary>Reads the page just after the newest post held, or the newest page when none is held.</summary>
    /// <inheritdoc cref="ReadOlder"/>
    public Task<int?> ReadNewer() => InTurn(() => newest is null ? OlderPage() : NewerPage());

    /// <summary>Reads on until it has the newest post.</summary>
    public async Task CatchUp()
    {
        var behind = true;
        while (behind) behind = await ReadNewer() == PageSize;
    }

    private async Task<int> OlderPage()
    {
        var page = await query.OrderBy("Date", descending: true).StartAfter(oldest).Limit(PageSize).Get();
        newest ??= page.FirstOrDefault();
        oldest = page.LastOrDefault() ?? oldest;
        MayHaveOlder = page.Count == PageSize;
        Posts.AddRange(page.Select(toRecord).ToList());
        return page.Count;
    }

    private async Task<int> NewerPage()
    {
        var page = await query.OrderBy("Date").StartAfter(newest).Limit(PageSize).Get();
        newest = page.LastOrDefault() ?? newest;
        Posts.InsertRange(0, page.Select(toRecord).Reverse().ToList());
        return page.Count;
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
