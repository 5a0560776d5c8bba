namespace Quillnest.ForumSystem;

/// <summary>Which posts the signed-in user has liked. Cells come and go, so they ask here. A like is never taken back.</summary>
public sealed class PostLikes
{
    // Keyed by the like's path, which names the account as well as the post.
    private readonly HashSet<string> liked = [];
    private readonly HashSet<string> sending = [];
    private readonly Dictionary<string, Task> checks = [];

    public bool IsLiked(ForumPostData post) => liked.Contains(PathOf(post));

    public bool CanLike(ForumPostData post) => !IsLiked(post) && !sending.Contains(PathOf(post));

    /// <summary>Looks for a stored like. After a failed read the post counts as not liked.</summary>
    public Task Check(ForumPostData post)
    {
        var path = PathOf(post);
        if (liked.Contains(path)) return Task.CompletedTask;
        return checks.TryGetValue(path, out var running) ? running : checks[path] = Read(path);
    }

    /// <summary>Stores the like and counts it on the record. False when the post is not liked in the end.</summary>
    public async Task<bool> Like(ForumPostData post)
    {
        var path = PathOf(post);
        var like = new Fields { ["Date"] = Clock.Now, ["LikeOwnerUsername"] = UserDataManager.Instance.CurrentUser.Username };
        if (!sending.Add(path)) return false;
        try
        {
            // A tap can come before the check has found an earlier like, which must not be counted again.
            if (checks.TryGetValue(path, out var check)) await check;
            if (liked.Contains(path)) return true;
            if (!await CloudServicesManager.Db.Set(path, like).Succeeds()) return false;
            liked.Add(path);
            post.LikeCount++;
            return true;
        }
        finally
        {
            sending.Remove(path);
        }
    }

    private static string PathOf(ForumPostData post) => ForumPaths.Like(post.PostId, UserDataManager.Instance.CurrentUser.Uid);

    private async Task Read(string path)
    {
        if (await CloudServicesManager.Db.Get(path).OrNull() is { Exists: true }) liked.Add(path);
        checks.Remove(path);
    }
}
