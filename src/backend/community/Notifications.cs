/*
 * Builds an entry for each kind of news and hands it to AppendAsync, which stores it in the user's
 * list and queues the push in the same transaction. Likes and replies pass through ForumNewsAsync
 * first, which honours the user's setting; new chapters skip that check.
 */
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Community;

/// <summary>Appends to a user's notification list and pushes the same news to their running apps.</summary>
internal static class Notifications
{
    /// <summary>
    /// Beyond this the oldest entries fall out: the 201st pushes out the first.
    /// </summary>
    private const int MaxEntries = 200;
    /// <summary>
    /// Counted in runes, so that cutting a long title never splits a surrogate pair.
    /// </summary>
    private const int MaxKeywordLength = 200;

    /// <summary>
    /// Stored as numbers, Liked 0, Replied 1 and NewChapter 2, so reordering them would change what
    /// saved entries mean.
    /// </summary>
    private enum Kind
    {
        Liked,
        Replied,
        NewChapter,
    }

    public static Task LikedAsync(Transaction transaction, string uid, string liker, string postId, Timestamp now) =>
        ForumNewsAsync(transaction, uid, new(Secrets.NewId(), Kind.Liked, liker, postId, now));

    public static Task RepliedAsync(Transaction transaction, string uid, string replier, string postId, Timestamp now) =>
        ForumNewsAsync(transaction, uid, new(Secrets.NewId(), Kind.Replied, replier, postId, now));

    /// <summary>A user whose list already holds the id, through another of their devices, is not told again.</summary>
    public static Task NewChapterAsync(Transaction transaction, string uid, string id, string title, Timestamp now) =>
        AppendAsync(
            transaction, uid, new(id, Kind.NewChapter, string.Concat(title.EnumerateRunes().Take(MaxKeywordLength)), "", now));

    private static async Task ForumNewsAsync(Transaction transaction, string uid, Entry entry)
    {
        var user = await transaction.PeekAsync(Paths.User(uid));
        // Only a stored false turns forum news off; a user without the setting gets it, and a
        // missing user gets nothing.
        if (user is not null && user.Map("RemoteClientSettings").Value("ForumNotificationsEnabled") is not false)
            await AppendAsync(transaction, uid, entry);
    }

    private static async Task AppendAsync(Transaction transaction, string uid, Entry entry)
    {
        var path = $"{Paths.User(uid)}/Notifications/NotificationData";
        var entries = (await transaction.GetAsync(path)).List("Notifications");
        // Returns before the push as well, so a repeated id is neither listed nor sent twice.
        // Likes and replies carry fresh ids; a chapter's id is the caller's, and is recognised
        // only while its entry is still in the list.
        if (entries.Exists(listed => (listed as FieldMap).Text("NotificationId") == entry.Id)) return;
        var fields = new FieldMap
        {
            ["NotificationId"] = entry.Id,
            ["Keyword"] = entry.Keyword,
            ["NotificationType"] = (long)entry.Kind,
            ["Date"] = entry.Date,
            ["IsRead"] = false,
            ["PostId"] = entry.PostId,
        };
        // Appending at the end keeps the list oldest first, which TakeLast relies on.
        await transaction.MergeAsync(path, new() { ["Notifications"] = entries.Append(fields).TakeLast(MaxEntries).ToList() });
        transaction.Push(uid, new PushMessage("Quillnest", entry.Kind switch
        {
            Kind.Liked => $"{entry.Keyword} yorumunuzu beğendi.",
            Kind.Replied => $"{entry.Keyword} size cevap verdi.",
            _ => $"Yeni bölüm: {entry.Keyword}",
        }));
    }

    private sealed record Entry(string Id, Kind Kind, string Keyword, string PostId, Timestamp Date);
}
