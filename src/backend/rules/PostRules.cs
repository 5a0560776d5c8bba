/*
 * Decides on writes to posts and likes, and makes the changes that follow from them in the write's
 * own transaction. WritePostAsync takes creation, deletion and editing apart; creating and editing
 * both pass RequireWriterAsync, while deleting needs authorship alone. WriteLikeAsync counts a
 * first like for the post and its author. A refusal is thrown, so reaching the end of a check is
 * what lets the write through.
 */
using Quillnest.Backend.Auth;
using Quillnest.Backend.Community;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Rules;

/// <summary>Who may post, edit, delete and like.</summary>
internal static class PostRules
{
    private const int MaxReferenceLength = 500;

    /// <summary>
    /// A new post dated four minutes ahead keeps its Date; one dated six minutes ahead gets the
    /// time of the write.
    /// </summary>
    private static readonly TimeSpan ClockTolerance = TimeSpan.FromMinutes(5);

    /// <summary>
    /// CreateAsync demands exactly these eleven fields, so a name added here becomes one that every
    /// new post must carry.
    /// </summary>
    private static readonly string[] PostFields =
    [
        "ContentId", "OwnerUserId", "OwnerUsername", "Text", "Date", "LikeCount", "ReplyCount",
        "RepliedPostId", "RepliedPostUserName", "RepliedUserId", "IsPinned",
    ];

    public static async Task WritePostAsync(ClientWrite write)
    {
        if (write.Op == WriteOps.Add)
        {
            await CreateAsync(write, write.After ?? []);
            return;
        }
        if (write.Before is null)
        {
            // Deleting what is already gone succeeds, without telling the forum of a second
            // removal.
            if (write.Op == WriteOps.Delete) return;
            // A chosen id could be that of a deleted post, and inherit its likes and replies.
            throw write.Op == WriteOps.Set ? Refusal.Forbidden("A post is created by an add.") : NoSuchPost();
        }
        // The stored owner decides, not a sent one, and for edits and deletes alike.
        if (write.Before.Text("OwnerUserId") != write.Uid) throw Refusal.Forbidden("Only its author edits or deletes a post.");
        if (write.After is null)
        {
            await Forums.PostRemovedAsync(write.Transaction, write.Before);
            return;
        }
        // TouchesOnly also refuses a set over an existing post, since it lets only merge and
        // update through.
        if (!write.TouchesOnly("Text", "DateEdited")) throw Refusal.Forbidden("An edit changes Text and DateEdited only.");
        if (write.Sent.TryGetValue("DateEdited", out var edited) && edited is not Timestamp)
            throw Refusal.Malformed("DateEdited is a timestamp.");
        // The text is checked as it will stand after the edit, so even an edit of DateEdited alone
        // needs a valid text and a writer who may post.
        await RequireWriterAsync(write);
    }

    public static async Task WriteLikeAsync(ClientWrite write)
    {
        if (write.Id != write.Uid || write.After is null) throw Refusal.Forbidden("A like goes under your own id, and stays.");
        // The whole resulting like is checked, not just the fields sent. Either field may be
        // missing, but a Date that is present may not be null.
        if (!write.After.All(field => field is { Key: "Date", Value: Timestamp }
            or { Key: "LikeOwnerUsername", Value: string or null }))
            throw Refusal.Malformed("A like holds a Date and a LikeOwnerUsername.");
        // Only the first write counts: sending the same like twice raises LikeCount and Karma by
        // one, not two.
        if (write.Before is not null) return;

        var (transaction, postId) = (write.Transaction, write.Segments[1]);
        var post = await transaction.GetAsync(Paths.Post(postId)) ?? throw NoSuchPost();
        await transaction.CountAsync(Paths.Post(postId), "LikeCount", 1);
        var author = post.Text("OwnerUserId");
        // An owner id that cannot be part of a path leaves the like counted on the post, with no
        // karma and no notification.
        if (!DocumentPath.IsSegment(author)) return;
        await transaction.CountAsync(Paths.User(author), "Karma", 1);
        // A like on a reply points to its thread: for a reply whose RepliedPostId is p1 the
        // notification names p1, for a first post its own id.
        var threadId = post.Text("RepliedPostId") is { Length: > 0 } root ? root : postId;
        var liker = UsernameOf(await transaction.PeekAsync(Paths.User(write.Uid)), write.Uid);
        if (author != write.Uid) await Notifications.LikedAsync(transaction, author, liker, threadId, write.Now);
    }

    /// <summary>
    /// The post is write.After itself, so replacing its Date here changes the write. The refusals
    /// made here all come before PostAddedAsync and the notification.
    /// </summary>
    private static async Task CreateAsync(ClientWrite write, FieldMap post)
    {
        var username = await RequireWriterAsync(write);
        if (post.Text("OwnerUserId") != write.Uid || post.Text("OwnerUsername") != username)
            throw Refusal.Forbidden("A post carries its author's own id and name.");
        // A missing count passes here and fails the next check, so a forged value is reported as
        // forbidden and an incomplete post as malformed.
        if (!post.Keys.All(PostFields.Contains) || post.Value("LikeCount") is not (0L or null)
            || post.Value("ReplyCount") is not (0L or null) || post.Value("IsPinned") is not (false or null))
            throw Refusal.Forbidden("Counts and pins are kept by the back end.");
        // With unknown names already refused, the right count means that every field is there. It
        // must be tested first, because the indexers after it would throw on a missing key.
        if (post.Count != PostFields.Length || post.ContainsValue(null) || post["Date"] is not Timestamp date
            || !DocumentPath.IsSegment(post.Text("ContentId"))
            || post["RepliedPostId"] is not string threadId || (threadId != "" && !DocumentPath.IsSegment(threadId))
            || post["RepliedPostUserName"] is not string { Length: <= MaxReferenceLength }
            || post["RepliedUserId"] is not string { Length: <= MaxReferenceLength } answered)
            throw Refusal.Malformed($"A post holds {string.Join(", ", PostFields)}, each of its own type.");

        // A date in the future would hold the post at the top of its forum as a pin does.
        if (date.ToDateTimeOffset() > write.Now.ToDateTimeOffset() + ClockTolerance) post["Date"] = write.Now;

        var transaction = write.Transaction;
        // A null root means that the post opens a thread; a thread id that finds nothing is
        // refused instead.
        var root = threadId == "" ? null : await transaction.GetAsync(Paths.Post(threadId)) ?? throw NoSuchPost();
        // Threads are one level deep: the root must itself answer nothing, so a reply to a reply
        // is refused.
        if (root is not null && (root.Text("RepliedPostId") != "" || root.Text("ContentId") != post.Text("ContentId")))
            throw Refusal.Malformed("A reply names the first post of a thread in its own forum.");
        if (!await Forums.EnsureAsync(transaction, post.Text("ContentId"), write.Now))
            throw Refusal.NotFound("There is no such forum.");
        await Forums.PostAddedAsync(transaction, post, write.Now);
        // A reply to oneself, or to someone outside the thread, is still stored; only the
        // notification is left out. The query comes last, when the cheaper tests have passed.
        if (root is not null && answered != write.Uid && await TookPartAsync(transaction, answered, threadId, root))
            await Notifications.RepliedAsync(transaction, answered, username, threadId, write.Now);
    }

    /// <summary>Checks the posting gate, the suspension and the text; gives the writer's name.</summary>
    private static async Task<string> RequireWriterAsync(ClientWrite write)
    {
        var account = await Account.PeekAsync(write.Transaction, write.Uid);
        if (account.IsAnonymous || !(account.IsEmailVerified || account.Providers[^1] == ProviderIds.Facebook))
            throw Refusal.Forbidden("Posting needs a registered account with a verified address.");
        var user = await write.Transaction.PeekAsync(Paths.User(write.Uid));
        // Measured against the time of the write, so a suspension lapses without anyone clearing
        // it.
        if (user.IsAfter("SuspendedTill", write.Now)) throw Refusal.Forbidden("The account is suspended.");
        var text = write.After.Text("Text");
        if (string.IsNullOrWhiteSpace(text)) throw Refusal.Malformed("A post's text is not blank.");
        if (text.Length > TextLimits.Post) throw Refusal.TooLong("A post's text", TextLimits.Post);
        return UsernameOf(user, write.Uid);
    }

    // The sender names whom they answer; without this anyone could fill anyone's notification list.
    private static async Task<bool> TookPartAsync(Transaction transaction, string uid, string threadId, FieldMap root)
    {
        if (!DocumentPath.IsSegment(uid)) return false;
        // The thread's first post is not among its replies, so its author is recognised here and
        // not by the query below.
        if (root.Text("OwnerUserId") == uid) return true;
        Filter[] theirs = [new("RepliedPostId", Filter.EqualTo, threadId), new("OwnerUserId", Filter.EqualTo, uid)];
        return (await transaction.QueryAsync(new(Paths.Posts, theirs, [new("Date", Descending: true)], Limit: 1))).Count > 0;
    }

    /// <summary>
    /// Without a stored name, the id u7 gives Useru7, and CreateAsync expects that same name in
    /// OwnerUsername.
    /// </summary>
    private static string UsernameOf(FieldMap? user, string uid) => user.Value("Username") as string ?? $"User{uid}";

    private static Refusal NoSuchPost() => Refusal.NotFound("There is no such post.");
}
