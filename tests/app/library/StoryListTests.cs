/*
 * Drives the story list screen in its three uses: the full catalogue, a single genre and the
 * reader's own shelf. Pages of fifteen are requested as ScrollToEnd turns the wheel, and the tests
 * count, fail or hold those requests by a piece of their text. Shown reads the cells on screen,
 * while AllStoryList and TotalCount tell what has been loaded. TapInSortMenu opens the sort menu,
 * taps through it and waits for it to close.
 */
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Shell;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.Catalogue;

namespace Quillnest.Tests.Library;

public sealed class StoryListTests : AppTest
{
    /// <summary>
    /// Matches the body of a page query, so the same text serves both to count the pages asked for
    /// and to make them fail. It has to change together with the page size.
    /// </summary>
    private const string PageRequest = "\"limit\":15";

    private static StoryListController List => Scenes.Find<StoryListController>()!;

    private static RecyclingList Rows => List.FindChild<RecyclingList>()!;

    /// <summary>
    /// Reads the cells the list holds at the moment, which need not be every row. While a list is
    /// loading, the cells have stories with empty ids.
    /// </summary>
    private static string[] Shown => [.. Rows.Cells.Cast<LibraryItemController>().Select(card => card.Story.Id)];

    /// <summary>
    /// Single throws unless exactly one button is active, so two lit buttons, or none, fail the
    /// test too.
    /// </summary>
    private static string? Highlighted =>
        Scenes.Find<BottomMenuController>()!.FindChildren<BottomMenuButton>().Single(b => b.IsActive).Label;

    /// <summary>
    /// A page shorter than fifteen ends the list: 9 stories take one request and 34 take three, 15
    /// + 15 + 4. Exactly 15 take two, since a full page cannot show that it was the last.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(15, 2)]
    [InlineData(34, 3)]
    public Task A_list_pages_to_its_end_as_the_reader_scrolls(int stories, int requests) => Run(async app =>
    {
        await app.Backend.AddStories(stories);
        await app.Backend.AddStory("oyun", "Oyun", "interactive");
        await app.Backend.AddStory("taslak", "Taslak", with: new() { ["isPublished"] = false });
        await app.Start();
        await app.Tap("Kitaplar");
        Assert.Equal(1, app.Network.Count(PageRequest));

        await ScrollToEnd(app);

        Assert.Equal(Enumerable.Range(1, stories).Select(Title), List.AllStoryList.Select(story => story.Title));
        Assert.True(app.Sees(Title(stories)));
        Assert.Equal(requests, app.Network.Count(PageRequest));
    });

    [Fact]
    public Task The_readers_shelf_finds_stories_beyond_the_first_page_and_stops_once_it_has_them_all() => Run(async app =>
    {
        await app.Backend.AddStories(80, number => new() { ["type"] = number == 2 ? "interactive" : "text" });
        await app.Start();
        await app.Tap("Kitaplığım");
        await app.UntilSeen("Henüz favorin yok");

        var users = UserDataManager.Instance;
        Assert.True(
            await users.ChangeUserStoryFavoriteStatus("s2", true) && await users.ChangeUserTextStoryFavoriteStatus("s40", true));
        await app.Tap("Favorilerim");
        Assert.Equal(["s40", "s2"], Shown);
        // s40 falls in the third page of fifteen, so three requests suffice. The count runs from
        // the start of the app and therefore also shows that the empty shelf sent none.
        Assert.Equal(3, app.Network.Count(PageRequest));

        // An id read twice appears once, and one that matches no story is left out without
        // spoiling the rest.
        users.CurrentUser.ReadStories.AddRange(["s79", "withdrawn", "s79"]);
        await app.Tap("Okuduklarim");
        Assert.Equal(["s79"], Shown);
    });

    [Fact]
    public Task A_long_shelf_pages_on_across_pages_that_add_nothing_to_it() => Run(async app =>
    {
        await app.Backend.AddStories(70);
        await app.Start();
        // The first page alone fills the shelf with s1 to s15. The next three, s16 to s60, add
        // nothing, and the scroll has to carry on through them to reach s70 on the fifth.
        UserDataManager.Instance.CurrentUser.FavoriteTextStories.AddRange(
            [.. Enumerable.Range(1, 15).Select(n => $"s{n}"), "s70"]);
        await app.Tap("Kitaplığım");
        Assert.Equal(15, Rows.TotalCount);

        await ScrollToEnd(app);

        Assert.Equal((16, "s70"), (Rows.TotalCount, Shown[^1]));
    });

    [Fact]
    public Task The_sort_menu_changes_the_order_only_when_applied() => Run(async app =>
    {
        await app.Backend.AddStories(20, number => new() { ["publishedAt"] = PublishedAt.AddDays(number) });
        await app.Start();
        await app.Tap("Kitaplar");

        // Choices made before cancelling must not linger in the menu, or the plain apply that
        // follows would put them into effect.
        await TapInSortMenu(app, "Okunma sayısı", "Beğeni sayısı", "Vazgeç");
        await TapInSortMenu(app, "Uygula");
        Assert.Equal("s1", Shown[0]);

        await TapInSortMenu(app, "Yayın tarihi", "Uygula");
        await ScrollToEnd(app);
        Assert.Equal(Enumerable.Range(1, 20).Reverse().Select(Title), List.AllStoryList.Select(story => story.Title));

        // Choosing the key already in use turns its direction round, so newest first becomes
        // oldest first.
        await TapInSortMenu(app, "Yayın tarihi", "Uygula");
        Assert.Equal("s1", Shown[0]);
        // The same holds within one visit to the menu: the second tap reverses the first, and the
        // last title leads.
        await TapInSortMenu(app, "A > Z", "A > Z", "Uygula");
        Assert.Equal("s20", Shown[0]);
    });

    [Fact]
    public Task A_genre_list_knows_the_spellings_and_drops_the_late_answer_of_an_earlier_genre() => Run(async app =>
    {
        await app.Backend.AddStories(3, number => new() { ["tags"] = new[] { number == 1 ? "Youth" : "Sci-fi" } });
        await app.Start();
        // The answer for the first genre is held while the reader moves on to another, so it
        // arrives after the second genre's.
        using (app.Network.Hold("Youth"))
        {
            await app.Tap("Gençlik");
            await app.Tap("GENÇLİK");
            Assert.All(Shown, id => Assert.Equal("", id));
            await app.Tap("BİLİM KURGU");
            await app.Hear(() => Shown is ["s2", "s3"]);
        }

        // The released answer counts as handled only when no request is in flight; checking
        // earlier could miss a late overwrite.
        await app.Hear(() => Services.Cloud.InFlight == 0);
        Assert.Equal(["s2", "s3"], Shown);

        NavigationController.Instance.LoadStoryListView("Polisiye");
        await app.UntilSeen("Bu raf şimdilik boş");
        Assert.True(app.Sees("KATEGORİLER"));
    });

    [Fact]
    public Task Test_mode_lists_drafts_but_a_genre_only_once_it_is_sorted_anew() => Run(async app =>
    {
        await app.Backend.AddStories(2, number => new() { ["tags"] = new[] { "Dram" }, ["isPublished"] = number == 1 });
        await app.Start();
        GameManager.Instance.TestMode = true;
        await app.Tap("Kitaplar");
        Assert.Equal(["s1", "s2"], Shown);

        await app.Tap("Dram");
        Assert.Equal(["s1"], Shown);
        // Applying the sort without a new choice loads the genre again, and this time the draft is
        // included as test mode asks.
        await TapInSortMenu(app, "Uygula");
        Assert.Equal(["s1", "s2"], Shown);
    });

    [Fact]
    public Task A_failed_page_is_reported_or_asked_for_again_and_a_faulty_story_costs_only_itself() => Run(async app =>
    {
        // The text in a numeric field makes s18 unreadable, which must cost that story alone and
        // not its page.
        await app.Backend.AddStories(20, number => new() { ["viewCount"] = number == 18 ? "çok" : 0 });
        await app.Start();
        using (app.Network.Fail(PageRequest))
        {
            await app.Tap("Kitaplar");
            await app.UntilSeen("Liste yüklenemedi");
        }

        await app.Tap("Tümü");
        using (app.Network.Fail(PageRequest)) await ScrollToEnd(app);
        Assert.Equal(15, Rows.TotalCount);

        // The list already stands at its end, where ScrollToEnd would return at once, so it is
        // first moved back up. Reaching the end anew repeats the failed request, and 20 - 1 = 19
        // rows remain.
        await app.Wheel(-6);
        await ScrollToEnd(app);
        Assert.Equal(19, Rows.TotalCount);
    });

    // A genre lists only published stories even in test mode, and so does its second try.
    [Theory]
    [InlineData("Kitaplar", false)]
    [InlineData("Dram", false)]
    [InlineData("Dram", true)]
    public Task A_list_whose_first_page_failed_is_tried_again_in_place(string list, bool testMode) => Run(async app =>
    {
        await app.Backend.AddStories(4, number => new() { ["tags"] = new[] { "Dram" }, ["isPublished"] = number < 4 });
        await app.Start();
        GameManager.Instance.TestMode = testMode;
        using (app.Network.Fail(PageRequest))
        {
            await app.Tap(list);
            await app.UntilSeen("Liste yüklenemedi");
            // This retry still falls inside the failure, so the notice has to come back with a
            // button that works again.
            await app.Tap("Tekrar Dene");
            await app.UntilSeen("Liste yüklenemedi");
        }

        await app.Tap("Tekrar Dene");

        await app.UntilSeen(Title(3));
        Assert.Equal(["s1", "s2", "s3"], Shown);
        Assert.False(app.Sees("Liste yüklenemedi") || app.Sees("Tekrar Dene"));
    });

    [Theory]
    [InlineData("Geri")]
    [InlineData("Ana Sayfa")]
    [InlineData("Quillnest")]
    public Task Leaving_a_list_shows_the_home_with_its_button_lit(string way) => Run(async app =>
    {
        await app.Backend.AddStory("a", "Ay", with: new() { ["tags"] = new[] { "Dram" } });
        await app.Start();
        // The like puts a card on the shelf, and its Dram chip is what the Geri case uses to reach
        // a genre list.
        await app.Tap("Beğen");
        await app.Tap("Kitaplığım");
        Assert.Equal(("Kitaplığım", false), (Highlighted, app.Sees("Geri")));
        // The shelf has no back button, so this case first goes on to a list that has one. Back
        // then leads to the home, not to the shelf.
        if (way == "Geri") await app.Tap("Dram");

        await app.Tap(way);

        await app.UntilSeen("Keşfet");
        Assert.Equal("Ana Sayfa", Highlighted);
    });

    /// <summary>
    /// Each turn of the wheel may bring in a further page, so the loop asks again after each step.
    /// It also ends when a page fails, and does nothing if the list is already at its end.
    /// </summary>
    private static async Task ScrollToEnd(TestApp app)
    {
        while (!Rows.IsAtEnd) await app.Wheel(10);
    }

    /// <summary>
    /// The last label has to be one that closes the menu, apply or cancel, since the wait at the
    /// end is for the menu to disappear.
    /// </summary>
    private static async Task TapInSortMenu(TestApp app, params string[] labels)
    {
        await app.Tap("Sırala");
        foreach (var label in labels) await app.Tap(label);
        await app.Until(() => !List.FindChild<SortingController>()!.IsVisible);
    }
}
