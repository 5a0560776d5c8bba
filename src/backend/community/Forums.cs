/*
 * Keeps a story's forum document in step with the story and its posts, inside the caller's
 * transaction, so the counts are committed together with the posts they count. FollowStoryAsync
 * creates, updates or deletes the document; EnsureAsync calls it only when there is none.
 * PostAddedAsync and PostRemovedAsync adjust the stored counts by one.
 */
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Community;

/// <summary>Keeps each published story's forum, and the counts of its posts and their replies.</summary>
internal static class Forums
{
    /// <summary>Whether the forum exists, after opening it for a published story that has none yet.</summary>
    public static async Task<bool> EnsureAsync(Transaction transaction, string storyId, Timestamp now)
    {
        if (await transaction.GetAsync(Paths.Forum(storyId)) is null)
            await FollowStoryAsync(transaction, storyId, await transaction.PeekAsync(Paths.Story(storyId)), now);
        // Read again because FollowStoryAsync opens nothing for an unpublished story.
        return await transaction.GetAsync(Paths.Forum(storyId)) is not null;
    }

    /// <summary>Opens, renames or closes the forum. Its posts outlast a closing.</summary>
    public static async Task FollowStoryAsync(Transaction transaction, string storyId, FieldMap? story, Timestamp now)
    {
        var path = Paths.Forum(storyId);
        if (!story.Flag("isPublished"))
        {
            await transaction.PutAsync(path, null);
            return;
        }
        // An open forum keeps its count and date through a rename. Closing deletes both, so a
        // reopened forum recounts its posts and dates itself from publishedAt, or from now if that
        // is missing.
        var forum = await transaction.GetAsync(path);
        await transaction.MergeAsync(path, new()
        {
            ["StoryId"] = storyId,
            ["StoryName"] = story.Text("title"),
            ["ThumbnailURL"] = story.Text("coverUrl"),
            ["TotalPostCount"] = forum.Number("TotalPostCount") ?? await CountPostsAsync(transaction, storyId),
            ["UpdatedAt"] = forum.Value("UpdatedAt") ?? story.Value("publishedAt") as Timestamp? ?? now,
        });
    }

    public static async Task PostAddedAsync(Transaction transaction, FieldMap post, Timestamp when)
    {
        await CountAsync(transaction, post, 1);
        var path = Paths.Forum(post.Text("ContentId"));
        // The date only moves forward: a post from 10:00 leaves an UpdatedAt of 10:05 alone.
        // Without a forum nothing is merged, so no half-filled one appears.
        if (await transaction.GetAsync(path) is { } forum && !forum.IsAfter("UpdatedAt", when))
            await transaction.MergeAsync(path, new() { ["UpdatedAt"] = when });
    }

    public static Task PostRemovedAsync(Transaction transaction, FieldMap post) => CountAsync(transaction, post, -1);

    private static async Task CountAsync(Transaction transaction, FieldMap post, long change)
    {
        // A reply counts twice, in its thread's ReplyCount and in the forum's total; a post that
        // starts a thread counts only in the total.
        if (post.Text("RepliedPostId") is { Length: > 0 } threadId)
            await transaction.CountAsync(Paths.Post(threadId), "ReplyCount", change);
        await transaction.CountAsync(Paths.Forum(post.Text("ContentId")), "TotalPostCount", change);
    }

    /// <summary>
    /// Loads the story's posts to count them, so it runs only when no total is stored.
    /// </summary>
    private static async Task<long> CountPostsAsync(Transaction transaction, string storyId)
    {
        Task<List<Document>> Posts(bool pinned) => transaction.QueryAsync(
            new(Paths.Posts, [new("ContentId", Filter.EqualTo, storyId), new("IsPinned", Filter.EqualTo, pinned)]));
        return (await Posts(pinned: true)).Count + (await Posts(pinned: false)).Count;
    }
}
