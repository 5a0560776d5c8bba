/*
 * Checks how the forum feed and its threads are read page by page, forwards and backwards. Some
 * tests call the forum controller directly and compare the ids it holds; others scroll, tap and
 * pull on the screen. A page holds ten posts, newest first, and a pinned post or the opening post
 * of a thread comes on top of that. Many of the numbers below are chosen to fall just beside a
 * page's edge.
 */
using Quillnest.Models;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Community;

public sealed class ForumPagingTests : ForumTest
{
    [Fact]
    public Task Overlapping_reads_and_a_deleted_cursor_list_every_post_once_under_the_pinned_one() => RunWithForum(async app =>
    {
        await app.Backend.AddPosts(1, 35);
        await app.Backend.AddPost("sabit", with: new() { ["IsPinned"] = true });
        await app.Start();
        Forum.SetViewedContent(ForumContent.StoryId, "");

        // Two reads started together must give two different pages, p35 to p26 and p25 to p16.
        await Task.WhenAll(Forum.GetOldForumPosts(), Forum.GetOldForumPosts());
        // p16 is the last post read and thus the place to go on from. Reading must continue at p15
        // without it, and the post stays in the list already loaded.
        await app.Backend.DeleteAsync("Posts/p16");
        await Forum.GetOldForumPosts();
        // The third page, p15 to p6, is full, so more may follow. The fourth brings only five
        // posts and ends the feed.
        Assert.True(Forum.ShouldLoadMorePosts);
        await Forum.GetOldForumPosts();

        Assert.Equal(["sabit", .. Down("p", 35)], Ids(Forum.CurrentContentPosts));
        Assert.False(Forum.ShouldLoadMorePosts);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public Task A_feed_with_only_a_pinned_post_goes_on_from_the_newest_page(bool refresh) => RunWithForum(async app =>
    {
        // Dated among the posts added later. Going on from it would skip the newer ones, so a
        // pinned post may not serve as the cursor.
        await app.Backend.AddPost("sabit", minute: 5, with: new() { ["IsPinned"] = true });
        await app.Start();
        Forum.SetViewedContent(ForumContent.StoryId, "");
        await Forum.GetOldForumPosts();

        await app.Backend.AddPosts(1, 12);
        await (refresh ? Forum.GetNewForumPosts() : Forum.GetOldForumPosts());

        Assert.Equal(["sabit", .. Down("p", 12).Take(10)], Ids(Forum.CurrentContentPosts));
    });

    [Fact]
    public Task A_refresh_skips_no_reply_and_the_post_stays_ahead_of_replies_dated_before_it() => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu", minute: 20);
        await app.Backend.AddPosts(1, 3, "konu");
        await app.Start();
        var post = (await Forum.GetForumPostAsync("konu"))!;
        await Forum.GetOldReplies(post);

        // 24 new replies are more than two pages, so one refresh has to read on until it meets r3,
        // or a gap would remain.
        await app.Backend.AddPosts(4, 27, "konu");
        await Forum.GetNewReplies(post);

        Assert.Equal(["konu", .. Down("r", 27)], Ids(Forum.PostDetailsPosts));
    });

    [Fact]
    public Task A_refresh_finds_posts_dated_before_one_from_a_clock_that_runs_ahead() => RunWithForum(async app =>
    {
        await app.Backend.AddPosts(1, 15);
        // Dated far ahead, it stays the newest post. The first page is this one and p15 to p7; a
        // refresh that asked only for later dates would find none of p16 to p27.
        await app.Backend.AddPost("ileri", minute: 1000);
        await app.Start();
        Forum.SetViewedContent(ForumContent.StoryId, "");
        await Forum.GetOldForumPosts();

        await app.Backend.AddPosts(16, 27);
        await Forum.GetNewForumPosts();
        // The 21 posts are p27 to p7: twelve new ones and the nine already loaded.
        Assert.Equal(["ileri", .. Down("p", 27).Take(21)], Ids(Forum.CurrentContentPosts));

        await Forum.GetOldForumPosts();
        Assert.Equal(["ileri", .. Down("p", 27)], Ids(Forum.CurrentContentPosts));
    });

    [Fact]
    public Task A_thread_whose_replies_were_all_deleted_shows_a_new_one_when_opened_again() => RunWithForum(async app =>
    {
        var me = await app.StartAsWriter("ayse");
        await app.Backend.AddPost("konu");
        // Written by the signed-in account, so that its options offer deletion. It is the thread's
        // only reply.
        await app.Backend.AddPost("benim", 1, me, new() { ["RepliedPostId"] = "konu" });
        await app.OpenForum();
        await app.Tap("konu");
        await OpenOptions(app, "benim");
        await app.Tap("Sil");
        await app.Tap("Evet, Sil");
        await app.Tap("Geri");

        await app.Backend.AddPosts(2, 2, "konu");
        await app.Tap("konu");
        await app.UntilSeen("r2");
    });

    [Fact]
    public Task A_late_page_does_not_land_in_the_next_forum() => RunWithForum(async app =>
    {
        await app.Backend.AddPosts(1, 3);
        await app.Start();
        Forum.SetViewedContent(ForumContent.StoryId, "");

        // Not awaited until the forum has changed. The late page must be dropped, and it may not
        // mark the next forum as fully read.
        var late = Forum.GetOldForumPosts();
        Forum.SetViewedContent("başka", "");
        await late;

        Assert.Empty(Forum.CurrentContentPosts);
        Assert.True(Forum.ShouldLoadMorePosts);
    });

    [Fact]
    public Task The_feed_reads_on_while_it_is_scrolled_and_a_pull_refreshes_once_in_five_seconds() => RunWithForum(async app =>
    {
        await app.Backend.AddPosts(1, 25);
        await app.Start();
        await app.OpenForum();
        Assert.Equal(10, Forum.CurrentContentPosts.Count);

        // The limit on turns lets a feed that stops loading fail at the assertion instead of
        // looping for ever.
        for (var turn = 0; turn < 12 && !app.Sees("p1"); turn++) await app.Wheel(6);
        Assert.True(app.Sees("p1"));
        await app.Tap("Başa dön");
        await app.UntilGone("Başa dön");
        await app.UntilSeen("p25");
        await app.Advance(1);

        await app.Backend.AddPosts(26, 26);
        await PullDown(app);
        await app.UntilSeen("p26");
        await app.Backend.AddPosts(27, 27);
        // This pull comes within five seconds of the last and is ignored. The wait that follows
        // shows that it is not carried out later either.
        await PullDown(app);
        await app.Advance(5);
        Assert.False(app.Sees("p27"));
        await PullDown(app);
        await app.UntilSeen("p27");
    });

    [Fact]
    public Task Older_replies_come_on_request() => RunWithForum(async app =>
    {
        await app.Backend.AddPost("konu");
        await app.Backend.AddPosts(1, 14, "konu");
        await app.Start();
        await app.OpenForum();
        await app.Tap("konu");
        await app.UntilSeen("r14");

        await app.Wheel(13);
        for (var turn = 0; turn < 12 && !app.Sees("Daha Eskileri Göster"); turn++) await app.Wheel(1);
        // The opening post and ten replies; the remaining four, r4 to r1, come only with the tap.
        Assert.Equal(11, Forum.PostDetailsPosts.Count);
        await app.Tap("Daha Eskileri Göster");

        Assert.Equal(["konu", .. Down("r", 14)], Ids(Forum.PostDetailsPosts));
    });

    [Fact]
    public Task A_feed_that_could_not_be_read_says_so_and_a_pull_tries_again() => RunWithForum(async app =>
    {
        await app.Backend.AddPosts(1, 1);
        await app.Start();
        using (app.Network.Fail("/db/query", "Posts"))
        {
            await app.OpenForum();
            await app.UntilSeen("Mesajlar yüklenemedi");
        }

        await PullDown(app);
        await app.UntilSeen("p1");
        Assert.False(app.Sees("Mesajlar yüklenemedi"));
    });

    /// <summary>
    /// Ids in the order the feed shows them: Down("p", 3) gives p3, p2, p1.
    /// </summary>
    private static IEnumerable<string> Down(string prefix, int from) =>
        Enumerable.Range(1, from).Reverse().Select(n => prefix + n);

    private static IEnumerable<string> Ids(IEnumerable<ForumPostData> posts) => posts.Select(post => post.PostId);
}
