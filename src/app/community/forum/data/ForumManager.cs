namespace Quillnest.ForumSystem;

/// <summary>The forums' data: the viewed forum's feed, the viewed post's replies, and every write to a post.</summary>
public sealed partial class ForumManager : Manager<ForumManager>
{
    public const string NoPreviousForum = "noPrevPost";

    private Feed? feed;
    private Conversation? conversation;

    /// <summary>The forum whose feed was last left by its back button.</summary>
    public string PrevViewedContentId { get; set; } = NoPreviousForum;

    public string ViewedContentId => feed?.ContentId ?? "";

    /// <summary>Empty for a forum that was opened from a notification.</summary>
    public string ViewedContentName { get; private set; } = "";

    /// <summary>The pinned posts, then the thread posts read so far, newest first. Every change makes a new list.</summary>
    public IReadOnlyList<ForumPostData> CurrentContentPosts { get; private set; } = [];

    /// <summary>The viewed post, then the replies read so far, newest first. Every change makes a new list.</summary>
    public IReadOnlyList<ForumPostData> PostDetailsPosts { get; private set; } = [];

    /// <summary>False once a page of the feed has come back short.</summary>
    public bool ShouldLoadMorePosts => feed is { Ended: false };

    public bool MayHaveOlderPosts => feed is { Threads.MayHaveOlder: true };

    public bool MayHaveOlderReplies => conversation is { Replies.MayHaveOlder: true };

    public PostLikes Likes { get; } = new();

    private static Database Db => CloudServicesManager.Db;

    private static Query AllPosts => Db.From(ForumPaths.Posts);

    /// <summary>Selects a forum. Selecting the same one again keeps what has been read.</summary>
    public void SetViewedContent(string contentId, string contentName)
    {
        ViewedContentName = contentName;
        if (feed?.ContentId == contentId) return;

        // A read still under way fills the objects it began with, which nothing shows any more.
        var threads = AllPosts.Where("ContentId", contentId).Where("RepliedPostId", "").Where("IsPinned", false);
        (feed, conversation) = (new Feed(contentId, new PostPages(threads, ToRecord)), null);
        Publish();
    }

    public async Task GetOldForumPosts()
    {
        if (feed is not { } viewed) return;
        var count = await viewed.Threads.ReadOlder();
        if (count is null) Log.Error("Failed to get posts");
        if (count is > 0 and < ForumController.FetchPostBatchSize) viewed.Ended = true;
        await GetPinnedPost(viewed);
    }

    public async Task GetNewForumPosts()
    {
        if (feed is not { } viewed) return;
        if (await viewed.Threads.ReadNewer() is null) Log.Error("Failed to get new posts");
        await GetPinnedPost(viewed);
    }

    /// <summary>Puts a post at the head of the details list, keeping the replies if they are its own.</summary>
    public void CheckCachedReplies(ForumPostData postData) => ConversationOf(postData);

    public async Task GetOldReplies(ForumPostData viewedPost)
    {
        await ConversationOf(viewedPost).Replies.ReadOlder();
        Publish();
    }

    public async Task GetNewReplies(ForumPostData viewedPost)
    {
        await ConversationOf(viewedPost).Replies.CatchUp();
        Publish();
    }

    /// <returns>Null when there is no such forum or the read failed.</returns>
    public async Task<StoryForumData?> GetStoryForumDataAsync(string contentId, Action<StoryForumData>? onCompletion = null)
    {
        StoryForumData? forum = null;
        await ForumReads.Attempt(async () =>
        {
            if (await Db.Get(ForumPaths.Forum(contentId)) is { Exists: true } document) forum = new(document.Fields);
        });
        if (forum is not null) onCompletion?.Invoke(forum);
        return forum;
    }

    /// <returns>Null when there is no such post.</returns>
    /// <exception cref="CloudException">The read failed.</exception>
    public async Task<ForumPostData?> GetForumPostAsync(string postId) =>
        await Db.Get(ForumPaths.Post(postId)) is { Exists: true } document ? new(document.Fields, document.Id) : null;

    private async Task GetPinnedPost(Feed viewed)
    {
        var pinned = AllPosts.Where("ContentId", viewed.ContentId).Where("IsPinned", true);
        var read = await ForumReads.Attempt(async () => viewed.Pinned = [.. (await pinned.Get()).Select(ToRecord).Reverse()]);
        if (!read) Log.Error("Failed to get pinned post");
        Publish();
    }

    // The feed and the details share the viewed post's record, so that a like or an edit in one shows in the other.
    private Conversation ConversationOf(ForumPostData post)
    {
        var replies = conversation?.Post.PostId == post.PostId
            ? conversation.Replies
            : new PostPages(AllPosts.Where("RepliedPostId", post.PostId), ToRecord);
        conversation = new Conversation(post, replies);
        foreach (var list in feed?.Lists ?? [])
        {
            if (list.FindIndex(listed => listed.PostId == post.PostId) is >= 0 and var index) list[index] = post;
        }

        Publish();
        return conversation;
    }

    private ForumPostData ToRecord(Snapshot document)
    {
        var read = new ForumPostData(document.Fields, document.Id);
        if (conversation?.Post is not { } viewed || viewed.PostId != read.PostId) return read;
        (viewed.Text, viewed.DateEdited, viewed.IsPinned) = (read.Text, read.DateEdited, read.IsPinned);
        (viewed.LikeCount, viewed.ReplyCount) = (read.LikeCount, read.ReplyCount);
        return viewed;
    }

    private void Publish()
    {
        CurrentContentPosts = feed is null ? [] : [.. feed.Pinned.Concat(feed.Threads.Posts).DistinctBy(post => post.PostId)];
        PostDetailsPosts = conversation is null ? [] : [conversation.Post, .. conversation.Replies.Posts];
    }

    private sealed record Conversation(ForumPostData Post, PostPages Replies);

    private sealed record Feed(string ContentId, PostPages Threads)
    {
        public List<ForumPostData> Pinned { get; set; } = [];

        public bool Ended { get; set; }

        public List<ForumPostData>[] Lists => [Pinned, Threads.Posts];
    }
}
