/*
 * Plays two forum readers in one app by switching the signed-in writer. The first posts a
 * question, the second likes it and replies, and the first then opens that reply from the
 * notifications. A further reply is written straight to the back end, to show that the opened
 * thread picks up new posts.
 */
using Quillnest.ForumSystem;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

public sealed class ForumJourneyTests : AppTest
{
    private const string Question = "Sizce feneri kim yakıyor?";

    [Fact]
    public Task One_reader_posts_another_likes_and_replies_and_the_first_opens_the_reply_from_the_list() => Run(async app =>
    {
        await app.Backend.AddForum();
        var ayse = await app.StartAsWriter("ayse");
        await app.OpenForum();
        await Send(app, "Yaz", Question);

        var deniz = await app.StartAsWriter("deniz");
        await app.OpenForum();
        await app.Tap("Beğen");
        await Send(app, "Cevapla", "Bekçinin kızı.");

        await app.StartAs(ayse);
        await app.Tap("Bildirimler");
        await app.UntilSeen("deniz yorumunuzu beğendi.");
        await app.Tap("deniz size cevap verdi.");
        await app.UntilSeen("@ayse, Bekçinin kızı.");
        var post = Assert.Single(ForumManager.Instance.CurrentContentPosts);
        // One like and one reply, both from deniz; the second reply is not written until later.
        Assert.Equal((1, 1), (post.LikeCount, post.ReplyCount));
        await app.Tap("Geri");
        await app.UntilSeen(ForumContent.Title);

        // The replies are cached by now, and the next one must show all the same.
        var next = deniz.PostFields(ForumContent.StoryId, "Ya da kaptan.", post.PostId, ayse);
        next["Date"] = app.Time.GetUtcNow();
        await deniz.WriteAsync(Protocol.WriteOps.Add, "Posts", next);
        // Three are the like, the first reply and the one just written. Tapping before the third
        // arrives could open the older reply.
        await app.Hear(() => Quillnest.Community.NotificationManager.Instance.Notifications.Count == 3);
        await app.Advance(5);
        await app.Tap("Bildirimler");
        await app.Tap("deniz size cevap verdi.");
        await app.UntilSeen("@ayse, Ya da kaptan.");
    });

    private static async Task Send(TestApp app, string button, string text)
    {
        await app.Tap(button);
        await app.Type("Mesajın", text);
        await app.Tap("Gönder");
        // The form must be gone before the question is looked for. The question shows after both
        // uses, as the new post itself or as the post replied to.
        await app.UntilGone("Vazgeç");
        await app.UntilSeen(Question);
    }
}
