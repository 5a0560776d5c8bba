/*
 * Drives post cells through taps: likes, the options menu, user cards and reports. The tests store
 * posts, start the app, open the forum, and then compare the screen with the forum manager's state
 * or the backend's fields. The id given to AddPost is also the post's text unless a Text field
 * replaces it, so cells can be found by id. Network faults and holds last until they are disposed,
 * which fixes whether an answer comes before or after a tap.
 */
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Community;

public sealed class PostCellTests : ForumTest
{
    [Fact]
    public Task Markup_in_a_text_or_a_name_is_shown_as_typed() => RunWithForum(async app =>
    {
        const string text = "<color=red>kızıl</color> &lt; 😀 مرحبا";
        await app.Backend.AddPost("konu");
        await app.Backend.AddPost(
            "r", with: new() { ["RepliedPostId"] = "konu", ["RepliedPostUserName"] = "<u>ad", ["Text"] = text });
        await app.Start();
        await app.OpenForum();

        await app.Tap("konu");
        await app.UntilSeen("@<u>ad, " + text);
    });

    [Fact]
    public Task A_like_counts_once_however_it_is_tapped_and_not_at_all_when_it_fails() => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu");
        await app.Start();
        await app.OpenForum();

        using (app.Network.Fail("/db/write", "Likes")) await app.Tap("Beğen");
        Assert.Equal((false, 0), Liked());
        await app.DoubleTap("Beğen");
        await app.Tap("Beğen");
        Assert.Equal((true, 1), Liked());

        await app.Restart();
        // Holds back the answer that says which posts are liked, so the tap lands while the
        // heart's state is still unknown; it must not add a second like.
        using (app.Network.Hold("/db/get", "Likes"))
        {
            await app.OpenForum();
            await app.Tap("Beğen");
        }

        await app.Hear(() => Heart(app, "konu").IsLiked);
        Assert.Equal((true, 1), Liked());
        // Five taps were made, counting the double one as two, but the likes were written to only
        // twice.
        Assert.Equal(2, app.Network.Count("/db/write", "Likes"));

        (bool, int) Liked() => (Heart(app, "konu").IsLiked, Forum.CurrentContentPosts[0].LikeCount);
    });

    [Fact]
    public Task A_recycled_cell_keeps_nothing_of_its_last_post() => RunWithForum(async app =>
    {
        var me = await app.StartAsWriter("ayse");
        await app.Backend.AddPost("benim", author: me);
        await me.LikeAsync("benim");
        await app.Backend.AddPost("öteki", minute: -1);
        var others = (await Forum.GetForumPostAsync("öteki"))!;
        // Read into others first and then deleted, so the feed lists benim alone and its cell is
        // the one to reuse.
        await app.Backend.DeleteAsync("Posts/öteki");
        using var failingAvatar = app.Network.Fail("Users/giden");
        var late = app.Network.HoldWhen(request => request.Contains("benim/Likes") || request.Contains(me.UserPath));
        await app.OpenForum();
        await OpenOptions(app, "benim");
        // The tuple stands for edit, delete and report: the reader's own post offers the first
        // two, another's only the last.
        Assert.Equal((true, true, false), Offered());

        var cell = Cell(app, "benim");
        cell.PreparePost(others);
        late.Dispose();
        // Waits until the held like of benim has reached the forum's likes; only then do the
        // checks show that the cell, now on öteki, ignored it.
        await app.Hear(() => Forum.Likes.IsLiked(Forum.CurrentContentPosts[0]));

        Assert.Equal((false, false, false), Offered());
        Assert.False(Heart(app, "öteki").IsLiked);
        Assert.Null(cell.FindChild<Picture>()!.RequestedUrl);
        await OpenOptions(app, "öteki");
        Assert.Equal((false, false, true), Offered());

        (bool, bool, bool) Offered() => (app.Sees("Düzenle"), app.Sees("Sil"), app.Sees("Bildir"));
    });

    [Fact]
    public Task Options_at_the_lists_edge_scroll_into_view_and_fold_at_a_tap_elsewhere() => RunWithForum(async app =>
    {
        var me = await app.StartAsWriter("ayse");
        for (var minute = 1; minute <= 6; minute++) await app.Backend.AddPost("p" + minute, minute, me);
        await app.OpenForum();
        FeedRows.JumpTo(130);

        // The index counts from zero, so this is the last options button found.
        await app.Tap("Seçenekler", app.CountOf("Seçenekler") - 1);
        await app.Advance(1);
        Assert.True(app.Sees("Sil"));

        await app.Tap(ForumContent.Title);
        await app.UntilGone("Seçenekleri kapat");
    });

    [Fact]
    public Task A_user_card_is_read_once_and_a_deleted_author_has_none() => RunWithForum(async app =>
    {
        var author = await app.Backend.NewWriterAsync("deniz");
        await app.Backend.MergeAsync(author.UserPath, new() { ["Karma"] = 42 });
        await app.Backend.AddPost("bir", author: author);
        await app.Backend.AddPost("iki");
        await app.Start();
        await app.OpenForum();
        // Taken after the feed has opened, so that reads made for the feed itself stay out of the
        // difference.
        var reads = app.Network.Count(author.UserPath);

        await app.Tap("Usergiden");
        Assert.False(app.Sees("Kapat"));
        for (var time = 0; time < 2; time++)
        {
            await app.Tap("deniz");
            Assert.True(app.Sees("@deniz") && app.Sees("42"));
            await app.Tap("Kapat");
        }

        Assert.Equal(reads + 1, app.Network.Count(author.UserPath));
    });

    /// <summary>
    /// The last value picks what fails in the first attempt: the write of the reasons, the write of
    /// the counts, or both through their common address.
    /// </summary>
    [Theory]
    [InlineData("Çıplaklık veya cinsellik", "Ciplaklik", "ReportedReasons")]
    [InlineData("İftira veya yalan bilgi", "Iftira", "UsersReported")]
    [InlineData("Spam-reklam", "Spam-reklam", "/db/write")]
    public Task A_report_is_thanked_for_only_once_both_writes_are_stored(
        string reason, string key, string failing) => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu");
        await app.Start();
        await app.OpenForum();
        await OpenOptions(app, "konu");
        await app.Tap("Bildir");
        await app.Choose("Bildirme nedeni", reason);

        using (app.Network.Fail(failing)) await app.Tap("Gönder");
        Assert.True(app.SeesPartOf("gönderilemedi"));
        await app.Tap("Tamam");

        // Held, so that the second tap cannot come after the answer and land on the thanks in the button's place.
        using (app.Network.Hold("/db/write", "Reports/konu")) await app.DoubleTap("Gönder");
        await app.Tap("Geri Dön");

        Assert.False(app.Sees("Mesajı bildir"));
        Assert.Equal(true, await app.Backend.FieldAsync("Reports/konu", "ReportedReasons", key));
        // Sending was tapped three times, yet one report counts: neither the failed attempt nor
        // the double tap raised the total.
        Assert.Equal(1L, await app.Backend.FieldAsync("Reports/konu", "UsersReported", "TotalReports"));
    });
}
