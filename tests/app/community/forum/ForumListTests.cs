/*
 * Tests the list of forums while it loads, when a refresh fails and when favourites change. The
 * tests hold back or fail single requests, then check the rows on screen and the stored
 * favourites.
 */
using Quillnest.ForumSystem;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Community;

public sealed class ForumListTests : ForumTest
{
    [Fact]
    public Task Placeholders_do_nothing_and_rows_stay_through_a_refresh_that_fails() => RunWithForum(async app =>
    {
        await app.Start();
        // The answer is held back so that the placeholder rows stay long enough to be tapped. The
        // tap must open no forum.
        using (app.Network.Hold("StoryForums"))
        {
            await app.Tap("Forum");
            await app.Tap("Yükleniyor...");
            await app.Advance(0.2);
            Assert.Null(ForumController.Live);
        }

        await app.Hear(() => app.Sees(ForumContent.Title));
        using (app.Network.Fail("StoryForums")) await PullDown(app);
        await app.Advance(1);

        Assert.Contains(app.Log.Lines, line => line.Contains("Failed to fetch story forums"));
        Assert.True(app.Sees(ForumContent.Title));
    });

    [Fact]
    public Task Favourites_are_stored_go_back_on_failure_and_their_tab_follows_a_refresh() => RunWithForum(async app =>
    {
        await app.Backend.AddForum("gun", "Gün Doğumu");
        await app.Start();
        await app.Tap("Forum");
        await app.UntilSeen("Gün Doğumu");
        // The buttons are fetched once and kept, so the same two are checked after both taps.
        var hearts = new[] { ForumContent.Title, "Gün Doğumu" }
            .Select(title => app.Control<ForumListItem>(title).FindChild<LikeButton>()!).ToList();

        await app.Tap(hearts[0]);
        // The heart has to return to its former state when storing fails, so only the first forum
        // is kept as a favourite.
        using (app.Network.Fail("FavoriteForums")) await app.Tap(hearts[1]);
        Assert.Equal([true, false], hearts.Select(heart => heart.IsLiked));
        Assert.Equal(new object[] { ForumContent.StoryId }, await app.UserField("FavoriteForums"));

        await app.Tap("Favorilerim");
        // Only the title is given, so this renames the forum already marked as a favourite. The
        // tab must show the new title after the refresh.
        await app.Backend.AddForum(title: "Dolunay");
        await PullDown(app);
        await app.UntilSeen("Dolunay");
        Assert.False(app.Sees("Gün Doğumu"));
    });
}
