using Quillnest.Backend.Community;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Content;

/// <summary>
/// Publishes and withdraws single documents of the content, with all that follows and without touching live counts.
/// </summary>
internal sealed class Publisher(Transaction transaction, Timestamp now)
{
    private const string Records = "_imported";

    public static bool Accepts(string path) => DocumentPath.IsDocument(path)
        && path.Split('/') is [Paths.Stories, ..] or ["News" or "Avatars" or "RemoteConfigs" or Paths.Posts, _];

    public static async Task<IEnumerable<string>> ImportedPathsAsync(Database database) =>
        (await database.QueryAsync(new QueryRequest(Records))).Select(record => record.Fields.Text("path"));

    /// <summary>Publishes a file's fields unless they are those of the last import. A refusal has changed nothing.</summary>
    public async Task<bool> ImportAsync(string path, FieldMap fields)
    {
        var hash = Secrets.Hash(ValueCodec.Encode(fields));
        var record = await transaction.GetAsync(RecordOf(path));
        if (record.Text("hash") == hash) return false;
        // A file that bears the id of a reader's post says only whether that post is pinned.
        var pinOnly = DocumentPath.ParentOf(path) == Paths.Posts && (record?.Flag("pinOnly") ?? true)
            && await transaction.GetAsync(path) is not null;
        if (pinOnly) await PinAsync(path, fields.Flag("IsPinned"));
        else await PublishAsync(path, fields);
        await transaction.PutAsync(RecordOf(path), new() { ["path"] = path, ["hash"] = hash, ["pinOnly"] = pinOnly });
        return true;
    }

    public async Task PublishAsync(string path, FieldMap fields)
    {
        var before = await transaction.GetAsync(path);
        switch (path.Split('/'))
        {
            case [Paths.Stories, var storyId]:
                // A story without the counts would be missing from every list that is ordered by them.
                fields = new(fields) { ["viewCount"] = Live("viewCount"), ["favCount"] = Live("favCount") };
                await Forums.FollowStoryAsync(transaction, storyId, fields, now);
                break;
            case [Paths.Stories, var storyId, "Chapters", _] when fields.Flag("isPublished") && !before.Flag("isPublished"):
                await Topics.QueueAnnouncementAsync(transaction, path, storyId);
                break;
            case [Paths.Posts, var postId]:
                fields = await PreparePostAsync(postId, before, fields);
                break;
        }
        await transaction.PutAsync(path, fields);

        long Live(string count) => before.Number(count) ?? fields.Number(count) ?? 0;
    }

    /// <summary>
    /// Follows the removal of a file. A story is only unpublished, as readers' likes and purchases point at it.
    /// </summary>
    public async Task WithdrawAsync(string path)
    {
        var record = await transaction.GetAsync(RecordOf(path));
        await transaction.PutAsync(RecordOf(path), null);
        if (record is null || await transaction.GetAsync(path) is not { } document) return;
        var collection = DocumentPath.ParentOf(path);
        if (collection == Paths.Stories)
        {
            await PublishAsync(path, new(document) { ["isPublished"] = false });
        }
        else if (record.Flag("pinOnly"))
        {
            await PinAsync(path, pinned: false);
        }
        else
        {
            if (collection == Paths.Posts) await Forums.PostRemovedAsync(transaction, document);
            await transaction.PutAsync(path, null);
        }
    }

    private static string RecordOf(string path) => $"{Records}/{Secrets.Hash(path)}";

    private Task PinAsync(string path, bool pinned) => transaction.MergeAsync(path, new() { ["IsPinned"] = pinned });

    private async Task<FieldMap> PreparePostAsync(string postId, FieldMap? before, FieldMap fields)
    {
        if (!DocumentPath.IsSegment(fields.Text("ContentId")) || fields.Text("Text") == "")
            throw Refusal.Malformed("A post needs a ContentId and a Text, unless it pins a reader's post that exists.");
        var post = new FieldMap(fields) { ["IsPinned"] = fields.Flag("IsPinned") };
        foreach (var name in new[] { "OwnerUserId", "OwnerUsername", "RepliedPostId", "RepliedPostUserName", "RepliedUserId" })
            post[name] = fields.Text(name);
        var date = fields.Value("Date") as Timestamp? ?? before.Value("Date") as Timestamp? ?? now;
        post["Date"] = date;
        // A post that was withdrawn and is back finds its likes and replies still stored.
        post["LikeCount"] = before.Number("LikeCount")
            ?? (fields.Number("LikeCount") ?? 0) + (await transaction.ListIdsAsync($"{Paths.Post(postId)}/Likes")).Count;
        post["ReplyCount"] = before.Number("ReplyCount") ?? (await transaction.QueryAsync(
            new(Paths.Posts, [new("RepliedPostId", Filter.EqualTo, postId)], [new("Date")]))).Count;
        if (before is not null) await Forums.PostRemovedAsync(transaction, before);
        await Forums.PostAddedAsync(transaction, post, date);
        return post;
    }
}
