/*
 * Tests what readers may do with posts and likes, and the totals, karma and notifications that
 * follow. Each test starts with the published story ay, to which its posts belong. Tests act
 * through readers, whose requests are subject to the rules, and use Backend to read results or set
 * up what a reader may not write. Exact comparisons of times rely on a clock that moves only when
 * a test advances it.
 */
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Posting, liking, and the counts and notifications that follow.</summary>
public abstract class ForumTests(Store store) : BackendTest(store)
{
    public override async ValueTask InitializeAsync()
    {
        await base.InitializeAsync();
        await Backend.PublishAsync("Stories/ay", Json("{'title':'Ay','isPublished':true}"));
    }

    [Fact]
    public async Task Posting_needs_a_verified_address_or_Facebook_as_the_last_provider_and_no_suspension()
    {
        var reader = await Backend.NewReaderAsync();
        // Sends a new post at each call and gives its status instead of throwing, so the same
        // attempt can be repeated after each change to the account.
        Task<int> Post() => StatusOf(reader.SendPostAsync("ay", "Selam"));

        // A reader may write this field, but it earns no right to post: the answer is still 403.
        await reader.MergeAsync(reader.UserPath, Json("{'Anonymous':false}"));
        Assert.Equal(403, await Post());
        await reader.LinkAsync(ProviderIds.Facebook);
        Assert.Equal(200, await Post());
        // Registering makes the password the last provider. Facebook no longer counts then, and
        // the new address is unverified, so the right is lost until VerifyAsync.
        await reader.RegisterAsync("ece");
        Assert.Equal(403, await Post());
        await reader.VerifyAsync();
        var post = await reader.SendPostAsync("ay", "Selam");

        await Backend.MergeAsync(reader.UserPath, new() { ["SuspendedTill"] = Time.GetUtcNow().AddHours(1) });
        Assert.Equal(403, await Post());
        // Suspension also stops edits to posts written before it.
        Assert.Equal(403, await StatusOf(reader.MergeAsync($"Posts/{post}", Json("{'Text':'Yeni'}"))));
        // Lands exactly on SuspendedTill, when the suspension is already over.
        Time.Advance(TimeSpan.FromHours(1));
        Assert.Equal(200, await Post());
    }

    [Fact]
    public async Task A_post_with_a_false_or_malformed_field_is_refused_and_not_counted()
    {
        // Each row changes one field of an otherwise valid post. False claims give 403, malformed
        // values 400, references to nothing 404 and text over 500 characters 413. IsPinned shows
        // the difference: true is a claim, null is malformed.
        var ece = await Backend.NewWriterAsync("ece");
        (string Field, object? Value, int Status)[] cases =
        [
            ("Text", new string('a', 500), 200), ("Text", new string('a', 501), 413), ("Text", " \n", 400), ("Text", 5, 400),
            ("OwnerUserId", "someone", 403), ("OwnerUsername", "Quillnest", 403),
            ("LikeCount", 7, 403), ("ReplyCount", new Increment(1), 403), ("IsPinned", true, 403), ("Extra", 1, 403),
            ("IsPinned", null, 400), ("Date", "today", 400), ("RepliedPostId", "a/Likes/b", 400),
            ("ContentId", "unknown", 404), ("RepliedPostId", "unknown", 404),
        ];

        foreach (var row in cases)
        {
            var fields = new Fields(ece.PostFields("ay", "Selam")) { [row.Field] = row.Value };
            // Compares the whole row, so that a failure names the field and value at fault.
            Assert.Equal(row, row with { Status = await StatusOf(ece.WriteAsync(WriteOps.Add, "Posts", fields)) });
        }
        // Only the row with 500 characters goes through, hence one post.
        Assert.Equal(1L, await Backend.FieldAsync("StoryForums/ay", "TotalPostCount"));
    }

    [Fact]
    public async Task A_post_cannot_stay_on_top_by_being_dated_in_the_future()
    {
        var ece = await Backend.NewWriterAsync("ece");

        var post = await ece.WriteAsync(
            WriteOps.Add, "Posts", new(ece.PostFields("ay", "Selam")) { ["Date"] = Time.GetUtcNow().AddYears(100) });

        // The date is replaced by the current time and the post accepted, not refused.
        Assert.Equal(Timestamp.FromDateTimeOffset(Time.GetUtcNow()), await Backend.FieldAsync($"Posts/{post}", "Date"));
    }

    [Fact]
    public async Task Only_its_author_edits_or_deletes_a_post_and_the_counts_follow()
    {
        var (ece, mert) = (await Backend.NewWriterAsync("ece"), await Backend.NewWriterAsync("mert"));
        var thread = await ece.SendPostAsync("ay", "Selam");
        // Sets the reply's time apart from the thread's, so that UpdatedAt shows which of them set
        // it.
        Time.Advance(TimeSpan.FromMinutes(5));
        var reply = $"Posts/{await mert.SendPostAsync("ay", "Merhaba", thread, ece)}";
        async Task<(object?, object?)> Counts() =>
            (await Backend.FieldAsync($"Posts/{thread}", "ReplyCount"),
                await Backend.FieldAsync("StoryForums/ay", "TotalPostCount"));

        // The reply counts on its thread, and both posts count for the story.
        Assert.Equal((1L, 2L), await Counts());
        Assert.Equal(Timestamp.FromDateTimeOffset(Time.GetUtcNow()), await Backend.FieldAsync("StoryForums/ay", "UpdatedAt"));
        // Starting the thread gives ece no power over mert's reply, and mert can't pin his own.
        Assert.Equal(403, await StatusOf(ece.MergeAsync(reply, Json("{'Text':'Yeni'}"))));
        Assert.Equal(403, await StatusOf(ece.WriteAsync(WriteOps.Delete, reply)));
        Assert.Equal(403, await StatusOf(mert.MergeAsync(reply, Json("{'IsPinned':true}"))));
        await mert.MergeAsync(reply, new() { ["Text"] = "Yeni", ["DateEdited"] = Time.GetUtcNow() });

        await mert.WriteAsync(WriteOps.Delete, reply);
        // Deleting again is accepted but must not lower the counts twice, which would give -1 and
        // 0.
        await mert.WriteAsync(WriteOps.Delete, reply);
        Assert.Equal((0L, 1L), await Counts());
        // A merge creates a missing document elsewhere, such as a reader's note; here it must not
        // bring the deleted post back.
        Assert.Equal(404, await StatusOf(mert.MergeAsync(reply, Json("{'Text':'Geri'}"))));
    }

    [Fact]
    public async Task A_like_counts_once_for_the_post_and_its_authors_karma()
    {
        var (ece, fan) = (await Backend.NewWriterAsync("ece"), await Backend.NewReaderAsync());
        var post = await ece.SendPostAsync("ay", "Selam");

        // WhenAll throws if one of them is refused, so a repeated like has to succeed and still
        // count once.
        await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => fan.LikeAsync(post)));

        Assert.Equal(403, await StatusOf(fan.WriteAsync(WriteOps.Delete, $"Posts/{post}/Likes/{fan.Uid}")));
        // A like is stored under the Uid of the one who likes, and nobody may write it under
        // another id.
        Assert.Equal(403, await StatusOf(fan.WriteAsync(WriteOps.Set, $"Posts/{post}/Likes/another", [])));
        Assert.Equal(404, await StatusOf(fan.LikeAsync("unknown")));
        Assert.Equal(1L, await Backend.FieldAsync($"Posts/{post}", "LikeCount"));
        Assert.Equal(1L, await Backend.FieldAsync(ece.UserPath, "Karma"));
        Assert.Single(await NotificationsOf(ece));
    }

    [Fact]
    public async Task An_author_is_told_of_others_likes_and_replies_but_not_of_their_own()
    {
        var (ece, mert) = (await Backend.NewWriterAsync("ece"), await Backend.NewWriterAsync("mert"));
        // Opened before the first post, so that a push for ece's own like or reply would be read
        // first and fail the comparison.
        using var listener = await TestListener.OpenAsync(ece);
        var thread = await ece.SendPostAsync("ay", "Selam");

        await ece.LikeAsync(thread);
        var reply = await ece.SendPostAsync("ay", "Bir de", thread, ece);
        await mert.LikeAsync(reply);
        await mert.SendPostAsync("ay", "Merhaba", thread, ece);
        await ece.SendPostAsync("ay", "Hoş geldin", thread, mert);

        Assert.Equal("mert yorumunuzu beğendi.", await listener.NextPushAsync());
        Assert.Equal("mert size cevap verdi.", await listener.NextPushAsync());
        // Both entries lead to the thread, although mert liked the reply.
        Assert.Equal(
            [(0L, "mert", thread), (1L, "mert", thread)],
            (await NotificationsOf(ece)).Select(entry => (entry["NotificationType"], entry["Keyword"], entry["PostId"])));
        Assert.Single(await NotificationsOf(mert));
    }

    [Fact]
    public async Task Nobody_is_notified_who_turned_it_off_or_never_wrote_in_the_thread()
    {
        var (ece, mert, bystander) =
            (await Backend.NewWriterAsync("ece"), await Backend.NewWriterAsync("mert"), await Backend.NewReaderAsync());
        await ece.MergeAsync(ece.UserPath, Json("{'RemoteClientSettings':{'ForumNotificationsEnabled':false}}"));
        var thread = await ece.SendPostAsync("ay", "Selam");

        await mert.SendPostAsync("ay", "Merhaba", thread, ece);
        // The post is accepted although it names the bystander as the one answered; only the
        // notification is withheld, since the bystander has no post in the thread.
        await mert.SendPostAsync("ay", "Reklam", thread, bystander);

        Assert.Empty(await NotificationsOf(ece));
        Assert.Empty(await NotificationsOf(bystander));
    }

    public sealed class OnSqlite() : ForumTests(Store.Sqlite);

    public sealed class OnPostgres() : ForumTests(Store.Postgres);
}
