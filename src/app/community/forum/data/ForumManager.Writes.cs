namespace Quillnest.ForumSystem;

// Creating, editing and deleting posts.
public sealed partial class ForumManager
{
    private int writesUnderWay;

    /// <summary>True while a post is being created, edited or deleted.</summary>
    public bool Processing => writesUnderWay > 0;

    /// <summary>The new post reaches the lists with their next refresh.</summary>
    /// <returns>Null once the post is stored; else why it was not.</returns>
    public Task<CloudException?> CreateNewPostAsync(NewPostObject newPostObject)
    {
        var author = UserDataManager.Instance.CurrentUser;
        NavigationController.Instance.LoadLoadingAnimationScene();
        return Process(Db.Add(ForumPaths.Posts, new()
        {
            ["ContentId"] = newPostObject.ContentId,
            ["OwnerUserId"] = author.Uid,
            ["OwnerUsername"] = author.Username,
            ["Text"] = newPostObject.Text,
            ["Date"] = Clock.Now,
            ["LikeCount"] = 0,
            ["ReplyCount"] = 0,
            ["RepliedPostId"] = newPostObject.RepliedPostId,
            ["RepliedPostUserName"] = newPostObject.RepliedPostUserName,
            ["RepliedUserId"] = newPostObject.RepliedUserId,
            ["IsPinned"] = false,
        }));
    }

    /// <summary>Stores the text, then gives it to the record in the feed (<paramref name="original"/>) or the details.</summary>
    /// <returns>Null once the text is stored; else why it was not.</returns>
    public async Task<CloudException?> EditPostAsync(string newText, string postId, bool original)
    {
        var now = Clock.Now;
        NavigationController.Instance.LoadLoadingAnimationScene();
        var write = Db.Merge(ForumPaths.Post(postId), new() { ["Text"] = newText, ["DateEdited"] = now });
        if (await Process(write) is { } failure) return failure;

        var list = original ? CurrentContentPosts : PostDetailsPosts;
        if (list.FirstOrDefault(post => post.PostId == postId) is { } edited) (edited.Text, edited.DateEdited) = (newText, now);
        return null;
    }

    public async Task<bool> DeletePostAsync(string postId)
    {
        if (await Process(Db.Delete(ForumPaths.Post(postId))) is not null) return false;

        foreach (var list in feed?.Lists ?? []) list.RemoveAll(IsDeleted);
        if (conversation is { Post: var viewed, Replies: var replies })
        {
            if (IsDeleted(viewed)) conversation = null;
            else if (replies.Posts.RemoveAll(IsDeleted) > 0) viewed.ReplyCount = Math.Max(0, viewed.ReplyCount - 1);
        }

        Publish();
        return true;

        bool IsDeleted(ForumPostData post) => post.PostId == postId;
    }

    private async Task<CloudException?> Process(Task write)
    {
        writesUnderWay++;
        try
        {
            return await write.Failure();
        }
        finally
        {
            writesUnderWay--;
        }
    }
}
