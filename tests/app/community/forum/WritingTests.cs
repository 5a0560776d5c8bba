/*
 * Follows the writing of posts from the sign-in gate through sending, editing, replying and
 * deleting. The tests type into one field, tap a button, and compare the screen with the forum
 * manager's lists and with what the backend stored. Failures are set on the network or made by
 * changing the backend behind the running app. CurrentContentPosts backs the feed and
 * PostDetailsPosts the open thread, whose first entry is the viewed post.
 */
using System.Net;
using Avalonia.Controls;
using Quillnest.Accounts;
using Quillnest.ForumSystem;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Community;

public sealed class WritingTests : ForumTest
{
    private const string Field = "Mesajın";
    /// <summary>
    /// The body of a refusal for size; sent with status 413, it leads to the too-long message
    /// instead of the general one.
    /// </summary>
    private const string TooLarge = """{"error":"A document holds at most 1 MB.","code":"too-large"}""";

    /// <summary>
    /// The reader has a name but no verified sign-in. With Facebook linked last, the tap opens the
    /// editor; without it, the same tap only brings the request to sign in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public Task An_unverified_reader_may_write_only_with_Facebook_as_the_last_provider(bool facebook) => RunWithForum(async app =>
    {
        var reader = await app.Backend.NewReaderAsync();
        await reader.RegisterAsync("ayse");
        if (facebook) await reader.LinkAsync(ProviderIds.Facebook);
        await app.StartAs(reader);
        await app.OpenForum();

        await app.Tap("Yaz");
        await app.UntilSeen(facebook ? "Yeni mesaj" : "Mesaj gönderebilmek için giriş yapmalısın.");
    });

    [Fact]
    public Task Going_to_sign_in_from_the_details_leaves_no_pop_up_over_the_profile() => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu");
        await app.Start();
        await app.OpenForum();
        await app.Tap("konu");

        await app.Tap("Cevap Yaz");
        await app.Tap("Giriş Yap");
        await app.Until(() => Scenes.Find<ProfileController>() is not null);
        // A moment more after the profile appears, so that pop-ups due to close with the change of
        // scene have had time to go.
        await app.Advance(0.1);

        Assert.Null(Scenes.Find<IPostScreen>());
        Assert.Null(Scenes.Find<PostPanels>());
    });

    [Fact]
    public Task Only_a_text_within_the_limit_is_sent_and_one_that_failed_stays_in_its_field() => RunWithForum(async app =>
    {
        var longest = new string('a', TextLimits.Post);
        await app.StartAsWriter("ayse");
        await app.OpenForum();
        await app.Tap("Yaz");

        // Blanks alone send nothing. The counter shows the characters left, so it reads 0 for a
        // full text but not for three blanks.
        await app.Type(Field, "   ");
        await app.Tap("Gönder");
        Assert.Equal(0, app.Network.Count("/db/write", "Posts"));
        Assert.False(app.Sees("0"));

        // One character over the limit: the field cuts the text back to the limit, which leaves 0.
        await app.Type(Field, longest + "a");
        Assert.Equal(longest, app.Control<TextBox>(Field).Text);
        Assert.True(app.Sees("0"));

        using (app.Network.Fail("/db/write")) await app.Tap("Gönder");
        await app.UntilSeen("Mesajın gönderilemedi, lütfen tekrar dene.");
        await app.Tap("Tamam");
        using (app.Network.Answer(HttpStatusCode.RequestEntityTooLarge, TooLarge, "/db/write")) await app.Tap("Gönder");
        await app.UntilSeen(Prompts.TooLong);
        await app.Tap("Tamam");
        // Sends without typing again, which works only because both failures left the text in the
        // field.
        await app.DoubleTap("Gönder");
        await app.UntilGone("Yeni mesaj");
        await app.UntilSeen(longest);

        // Two failed attempts and a double tap leave one stored post.
        Assert.Single(await app.Backend.ListAsync("Posts"));
    });

    [Fact]
    public Task A_suspended_reader_can_send_once_the_countdown_has_run_out() => RunWithForum(async app =>
    {
        var me = await app.Backend.NewWriterAsync("ayse");
        var end = app.Time.GetUtcNow().AddDays(200);
        await app.Backend.MergeAsync(me.UserPath, new() { ["SuspendedTill"] = end });
        await app.StartAs(me);
        await app.OpenForum();
        await app.Tap("Yaz");
        await app.Type(Field, "Merhaba");
        await app.Tap("Gönder");
        // Just under 200 days are left, because the clock has moved on by less than a minute since
        // end was set: 199 days, 23 hours, 59 minutes and some seconds.
        Assert.True(app.SeesPartOf("199:23:59:"));
        Assert.Equal(0, app.Network.Count("/db/write", "Posts"));

        // Moves the clock by exactly what is left, to the end of the suspension.
        await app.Skip(end - app.Time.GetUtcNow());

        Assert.False(app.SeesPartOf("askıya"));
        Assert.True(app.Button("Gönder").IsEnabled);
    });

    [Theory]
    [InlineData("Gönder", "Mesajın gönderilemedi")]
    [InlineData("Kaydet", "Mesajın yenilenmedi")]
    public Task A_reader_suspended_while_the_app_is_open_is_shown_until_when(string send, string tryAgain) =>
        RunWithForum(async app =>
        {
            var me = await app.Backend.NewWriterAsync("ayse");
            await app.Backend.AddPost("eski", author: me);
            await app.StartAs(me);
            await app.OpenForum();
            if (send == "Gönder") await app.Tap("Yaz");
            else
            {
                await OpenOptions(app, "eski");
                await app.Tap("Düzenle");
            }

            await app.Type(Field, "Merhaba");
            // Stored with the editor already open, so the editor was opened for a reader who could
            // still write, and the suspension has to come to light through the attempt to send.
            await app.Backend.MergeAsync(me.UserPath, new() { ["SuspendedTill"] = app.Time.GetUtcNow().AddDays(2) });
            await app.Tap(send);

            await app.Until(() => app.SeesPartOf("01:23:59:"), "the suspension's countdown");
            Assert.True(app.SeesPartOf("askıya alındı"));
            Assert.False(app.SeesPartOf(tryAgain));
            Assert.False(app.Button(send).IsEnabled);
            // The old text alone is stored, so neither the new post nor the edit got through.
            Assert.Equal(["eski"], (await app.Backend.ListAsync("Posts")).Select(post => post.Fields["Text"]));
        });

    [Fact]
    public Task An_answer_to_a_reply_joins_the_thread_and_deleting_it_lowers_the_count_again() => RunWithForum(async app =>
    {
        var other = await app.Backend.NewWriterAsync("deniz");
        await app.Backend.AddPost("konu");
        await app.Backend.AddPost("yanıt", 1, other, new() { ["RepliedPostId"] = "konu" });
        await app.StartAsWriter("ayse");
        await app.OpenForum();
        await app.Tap("konu");
        await app.UntilSeen("yanıt");

        // Index 1, counted from zero, is the button of deniz's reply.
        await app.Tap("Cevapla", 1);
        await app.Type(Field, "Katılıyorum");
        await app.Tap("Gönder");
        await app.UntilSeen("@deniz, Katılıyorum");
        // Entry 0 is the viewed post, so the new answer stands ahead of the older reply. It points
        // to the thread's first post, not to the reply it answers; only the user id leads to
        // deniz.
        var answer = Forum.PostDetailsPosts[1];
        Assert.Equal(("konu", other.Uid), (answer.RepliedPostId, answer.RepliedUserId));
        Assert.Equal(2, Forum.CurrentContentPosts[0].ReplyCount);

        await OpenOptions(app, "@deniz, Katılıyorum");
        await app.Tap("Sil");
        await app.Tap("Evet, Sil");
        await app.UntilGone("@deniz, Katılıyorum");
        Assert.Equal(1, Forum.CurrentContentPosts[0].ReplyCount);
    });

    [Fact]
    public Task An_edit_in_the_details_shows_in_the_feed_and_a_failed_one_changes_nothing() => RunWithForum(async app =>
    {
        // The argument is evaluated first: the app starts before the post is stored, and the feed
        // reads it when the forum opens.
        await app.Backend.AddPost("konu", author: await app.StartAsWriter("ayse"));
        await app.OpenForum();
        await app.Tap("konu");
        await app.UntilSeen("Sohbet");
        await OpenOptions(app, "konu");
        await app.Tap("Düzenle");
        await app.UntilSeen("Kaydet");
        Assert.Equal("konu", app.Control<TextBox>(Field).Text);

        await app.Type(Field, "yeni konu");
        using (app.Network.Fail("/db/write")) await app.Tap("Kaydet");
        await app.UntilSeen("Mesajın yenilenmedi, lütfen tekrar dene.");
        // The open thread keeps the old text until the write has succeeded, so a failed edit needs
        // no undoing on the screen.
        Assert.Equal("konu", Forum.PostDetailsPosts[0].Text);
        await app.Tap("Tamam");
        await app.Tap("Kaydet");
        await app.Tap("Geri");

        Assert.True(app.Sees("Yaz") && app.Sees("yeni konu") && app.SeesPartOf("~  "));
        Assert.Equal("yeni konu", await app.Backend.FieldAsync("Posts/konu", "Text"));
    });

    [Fact]
    public Task A_post_deleted_elsewhere_while_it_is_open_takes_no_like_and_no_reply() => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu");
        await app.StartAsWriter("ayse");
        await app.OpenForum();
        await app.Tap("konu");
        await app.UntilSeen("Sohbet");
        // Deleted in the backend only, so the app goes on showing its own copy.
        await app.Backend.DeleteAsync("Posts/konu");

        await app.Tap("Beğen");
        Assert.False(Heart(app, "konu").IsLiked);
        await app.Tap("Cevap Yaz");
        await app.Type(Field, "Geç kaldım");
        await app.Tap("Gönder");
        await app.Tap("Tamam");

        // The refused reply stays in its field, and the empty list shows that neither the like nor
        // the reply brought the post back.
        Assert.Equal("Geç kaldım", app.Control<TextBox>(Field).Text);
        Assert.Empty(await app.Backend.ListAsync("Posts"));
    });

    [Fact]
    public Task Deleting_the_viewed_post_closes_its_details_but_a_failed_deletion_says_so() => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu", author: await app.StartAsWriter("ayse"));
        await app.OpenForum();
        await app.Tap("konu");
        await app.UntilSeen("Sohbet");

        using (app.Network.Fail("/db/write")) await Delete();
        Assert.True(app.Sees("Mesajın silinemedi, lütfen tekrar dene."));
        await app.Tap("Tamam");
        // Time enough for the details to close if the failed deletion had set that off.
        await app.Advance(1);
        Assert.True(app.Sees("Sohbet") && app.Sees("konu"));

        await Delete();
        // The details have closed onto the feed, which has no posts left to show.
        await app.UntilSeen("Henüz mesaj yok");
        Assert.Null(await app.Backend.GetAsync("Posts/konu"));

        async Task Delete()
        {
            await OpenOptions(app, "konu");
            await app.Tap("Sil");
            await app.Tap("Evet, Sil");
        }
    });
}
