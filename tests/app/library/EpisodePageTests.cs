/*
 * Opens a story's page in a running app and checks what its episode rows offer as progress,
 * purchases, downloads and resets change. Start builds the story from a string with one letter for
 * each episode and merges the reader's progress, and Offers gives the labels of the rows as one
 * string, parted by bars. Network faults are set around single taps: Fail refuses a request, Hold
 * delays it, LoseReplies drops the answer and Answer replaces it. Screen and back end are then
 * compared, because a purchase or like has to agree in both.
 */
using System.Net;
using Avalonia.Input;
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.PlayerSteps;

namespace Quillnest.Tests.Library;

public sealed class EpisodePageTests : StoryPageTest
{
    /// <summary>
    /// In these cases a paid episode can be bought if the one before it is free or already bought,
    /// whether or not it has been reached. So in fpfp with episode 1 in progress the free third row
    /// is locked, while the paid fourth, which follows a free one, is for sale. A checkpoint of B07
    /// in episode 2 adds a restart beside Play, whereas B01 in episode 1 gives the same row as 0.
    /// The unpublished episode of f-fp gets no row at all.
    /// </summary>
    [Theory]
    [InlineData("fpp", 1, 1, "0", "Oyna | Satın al | Kilitli")]
    [InlineData("fpp", 1, 1, "B01", "Oyna | Satın al | Kilitli")]
    [InlineData("fpp", 2, 1, "0", "Baştan oyna | Satın al | Kilitli")]
    [InlineData("fppp", 2, 2, "B07", "Baştan oyna | Baştan oyna+Oyna | Satın al | Kilitli")]
    [InlineData("fpfp", 1, 1, "0", "Oyna | Satın al | Kilitli | Satın al")]
    [InlineData("f-fp", 3, 1, "0", "Baştan oyna | Oyna | Satın al")]
    public Task Rows_offer_what_the_progress_allows(string episodes, int played, int bought, string checkpoint, string offers) =>
        Run(async app =>
        {
            await Start(app, episodes, new()
            {
                ["LastPlayedEpisode"] = played,
                ["LastPurchasedEpisode"] = bought,
                ["LastCheckpoint"] = checkpoint,
            });
            await OpenPage(app);
            Assert.Equal(offers, Offers());
        });

    [Fact]
    public Task A_purchase_whose_answer_was_lost_is_taken_off_the_balance_once() => Run(async app =>
    {
        await Start(app, "fp");
        await app.GiveGems(25);
        await OpenPage(app);
        // The back end carries out the purchase but the app never hears of it, so the row goes on
        // offering the episode.
        using (app.Network.LoseReplies("/")) await app.Tap("Satın al");
        await app.Tap("Tamam");
        // The price of 10 shows up as 25 - 10 = 15 once the app has learned the stored balance.
        await app.UntilSeen("15");

        // Buying again what is already owned must cost nothing, neither on screen nor in the
        // store.
        await app.Tap("Satın al");

        Assert.Equal((15, 15), (Gems, await app.StoredGems()));
    });

    [Fact]
    public Task Download_tries_again_after_a_failed_query_or_file_and_two_taps_on_play_start_one_episode() => Run(async app =>
    {
        await Start(app, "f");
        var picture = app.Backend.AddFile("harbour.png", "picture");
        await app.Backend.PutAsync("Stories/ay/Backgrounds/1", new() { ["imageUrl"] = picture, ["episodes"] = new[] { "1" } });
        // The query for backgrounds fails both when the page opens and when the download is
        // tapped, so the row may not turn playable on incomplete knowledge.
        using (app.Network.Fail("Backgrounds"))
        {
            await OpenPage(app);
            await app.Tap("İndir");
            Assert.Equal("İndir", Offers());
        }

        // Now the query works and the file itself fails, which is reported and leaves the download
        // button for the next try.
        using (app.Network.Fail("harbour.png")) await app.Tap("İndir");
        Assert.True(app.Sees("İndirilemedi, tekrar dene."));
        await app.Tap("İndir");

        await app.DoubleTap("Oyna");
        await app.Until(() => Scenes.ActiveIndex == 3);
        // Starting an episode writes this field, so a single write proves that the second tap
        // started nothing.
        Assert.Equal(1, app.Network.Count("/db/write", "OwnedCasualOutfits"));
        Assert.Equal("ay", await app.UserField("LastReadStoryID"));
        Assert.Contains("1", AddressableManager.Instance.CurrentStoryData.Backgrounds.Keys);
    });

    [Fact]
    public Task Download_with_nothing_left_to_fetch_makes_the_row_playable() => Run(async app =>
    {
        await Start(app, "f");
        // The failed query leaves the row unsure of what it needs, so it offers a download
        // although the story has no files. The tap repeats the query, finds nothing to fetch and
        // goes straight to Play.
        using (app.Network.Fail("Characters")) await OpenPage(app);
        await app.Tap("İndir");
        Assert.Equal("Oyna", Offers());
    });

    [Fact]
    public Task The_keyboard_focus_passes_from_download_to_play() => Run(async app =>
    {
        await Start(app, "f");
        using (app.Network.Fail("Characters")) await OpenPage(app);
        // Focus is set as if by the Tab key. Enter makes the download button give way to Play, and
        // without a handover a keyboard reader would lose their place.
        app.Button("İndir").Focus(NavigationMethod.Tab);
        await app.Press(PhysicalKey.Enter);
        await app.Until(() => Offers() == "Oyna");
        Assert.True(app.Button("Oyna").IsFocused);
    });

    [Fact]
    public Task A_purchase_charges_once_and_moves_the_offer_on_and_a_failed_one_changes_nothing() => Run(async app =>
    {
        await Start(app, "fpp", new() { ["LastPlayedEpisode"] = 2 });
        await app.GiveGems(10);
        await OpenPage(app);
        using (app.Network.Fail("purchase")) await app.Tap("Satın al");
        await app.Tap("Tamam");
        Assert.Equal((10, "Baştan oyna | Satın al | Kilitli"), (Gems, Offers()));

        // The answer is held back while both taps land, so the second one meets a purchase still
        // under way.
        using (app.Network.Hold("purchase")) await app.DoubleTap("Satın al");
        await app.UntilSeen("Oyna");
        // 10 gems pay for one episode. Episode 2 becomes playable, and episode 3 changes from
        // locked to for sale because the one before it is now owned.
        Assert.Equal((0, "Baştan oyna | Oyna | Satın al"), (Gems, Offers()));
        Assert.Equal(2L, await app.Backend.FieldAsync(Progress(app), "LastPurchasedEpisode"));

        await app.Tap("Satın al");
        await app.Tap("Mağazaya Git");
        // The two requests are the failed one and the double tap. The last tap, with no gems left,
        // leads to the shop without asking the back end.
        Assert.Equal(2, app.Network.Count("purchaseInteractiveChapter"));
        Assert.False(LibraryManager.Instance.libraryItemDetailsOpen);
    });

    [Fact]
    public Task A_confirmed_reset_makes_that_episode_the_one_in_progress() => Run(async app =>
    {
        await Start(app, "fpp", new() { ["LastPlayedEpisode"] = 3, ["LastPurchasedEpisode"] = 3 });
        await OpenPage(app);
        await app.Tap("Baştan oyna");
        await app.Tap("Evet");
        // The first matching button belongs to episode 1. Episodes 2 and 3 are still bought but
        // show as locked, since the reader has to reach them again.
        Assert.Equal("Oyna | Kilitli | Kilitli", Offers());
    });

    [Fact]
    public Task A_like_reaches_the_card_and_one_without_a_status_is_taken_back() => Run(async app =>
    {
        await Start(app, "f");
        await OpenPage(app);
        var heart = Scenes.Find<StoryPage>()!.Heart;
        // A successful answer with an empty body has no status to confirm the like, so it counts
        // as refused.
        using (app.Network.Answer(HttpStatusCode.OK, "{}", "likeStory")) await app.Tap(heart);
        Assert.False(heart.IsLiked);
        Assert.Empty(UserDataManager.Instance.CurrentUser.FavoriteStories);

        await app.Tap(heart);
        await app.Tap("Geri");
        await app.Until(() => Scenes.Find<StoryPage>() is null);
        // The card behind the page was made before the like and has to follow it without a reload.
        Assert.True(app.Control<LibraryItemController>(Title).FindChild<UIComponents.LikeButton>()!.IsLiked);
    });

    [Fact]
    public Task The_late_progress_of_a_closed_page_is_not_played_in_another_story() => Run(async app =>
    {
        await app.Backend.AddStory("gun", "Gün Doğumu", "interactive");
        await Start(app, "f");
        // The progress of the second story is held until its page is closed and the first story's
        // page is open. Leaving the block releases it.
        using (app.Network.Hold("StoryData/gun"))
        {
            await OpenPage(app, "Gün Doğumu");
            await app.Tap("Geri");
            await app.Until(() => Scenes.Find<StoryPage>() is null);
            await OpenPage(app);
        }

        // The late answer gets time to arrive; it must not become the current story, or choices
        // made in one story would be saved to the other.
        await app.Advance(0.2);
        Assert.Equal("ay", UserStoryDataManager.Instance.CurrentStoryUserData.StoryId);
    });

    // The page was opened before another device played on; the episode that it opens starts at the line stored since, and
    // leaving it at once writes nothing over it. Had the other device ended the episode, the page shows that instead.
    [Theory]
    [InlineData(1, "B03", "Oyna")]
    [InlineData(2, "0", "Baştan oyna | Oyna")]
    public Task An_episode_opened_from_a_page_left_open_starts_where_another_device_left_it(
        int episodeElsewhere, string lineElsewhere, string offers) => Run(async app =>
    {
        var lines = new[] { Scenarios.Line("B01", "Bir", "B02"), Scenarios.Line("B02", "İki", "B03"), Scenarios.Line("B03", "Üç", "99999") };
        await app.Backend.AddInteractiveStory(Scenarios.Episode(lines), Scenarios.Episode(lines));
        await app.Start();
        var progress = $"{app.UserPath}/StoryData/{Scenarios.StoryId}";
        await app.Backend.MergeAsync(progress, new()
        {
            ["IsStarted"] = true,
            ["LastPlayedEpisode"] = 1,
            ["LastPurchasedEpisode"] = 2,
            ["LastCheckpoint"] = "B01",
        });
        await app.Tap(Scenarios.Title);
        await app.Advance(1.2);
        await app.Tap("İndir");
        await app.UntilSeen("Oyna");
        // This stands for the other device: it changes the store after the page has read it, so
        // the page still shows the old state when Play is tapped.
        await app.Backend.MergeAsync(progress, new()
        {
            ["LastPlayedEpisode"] = episodeElsewhere,
            ["LastCheckpoint"] = lineElsewhere,
        });
        // Counted just before Play, so that a checkpoint written by opening or leaving the episode
        // shows up as a difference at the end.
        var writes = app.Network.Count("/db/write", "LastCheckpoint");

        await app.Tap("Oyna");
        // With episode 1 still in progress the tap opens the scenario at B03. If it was finished
        // elsewhere, the same tap stays on the page and refreshes the rows, with episode 2, bought
        // above, now playable.
        if (episodeElsewhere == 1)
        {
            await app.UntilLineWaits();
            Assert.Equal(lineElsewhere, LineId);
            await app.Tap("Duraklat");
            await app.DoubleTap("Ana Menüye Dön");
            await app.UntilMainMenu();
            await app.Settle();
        }
        else
        {
            await app.Advance(1);
            Assert.Equal(offers, Offers());
        }

        Assert.Equal((writes, lineElsewhere), (app.Network.Count("/db/write", "LastCheckpoint"), await app.Stored("LastCheckpoint")));
    });

    private static string Progress(TestApp app) => $"{app.UserPath}/StoryData/ay";

    /// <summary>An episode for each letter: f a free one, p a paid one, and a dash one that is not published.</summary>
    private static async Task Start(TestApp app, string episodes, Fields? progress = null)
    {
        await app.Backend.AddStory("ay", Title, "interactive");
        // Index counts from 0 and chapters from 1. For f-fp this gives a free chapter 1, an
        // unpublished 2, a free 3 and a paid 4, so the gap keeps its number.
        foreach (var (index, kind) in episodes.Index())
        {
            await app.Backend.AddChapter("ay", index + 1, kind == 'f', "<scenario />", new() { ["isPublished"] = kind != '-' });
        }

        await app.Start();
        // Progress is merged after the start and before a test opens the page, so the page has to
        // fetch it from the back end.
        if (progress is not null) await app.Backend.MergeAsync(Progress(app), progress);
    }
}
