/*
 * Starts the app on its home screen and checks the category rows, the carousel, the continue card,
 * the like hearts and the tag chips. Each test fills the catalogue before the start, then acts by
 * tap, drag, key or clock. StoriesOn reads the ids of the cards inside one control as a single
 * string, so an assertion covers content and order together, and Hearts does the same for the like
 * state of the poster cards.
 */
using __Game.Scripts.LibrarySystem;
using Avalonia.Controls;
using Avalonia.Input;
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Library;

public sealed class HomeTests : AppTest
{
    /// <summary>
    /// Gives one entry for each poster card, not for each story, so a story that stands in two rows
    /// counts twice.
    /// </summary>
    private static bool[] Hearts =>
        [.. Scenes.Find<LibraryController>()!.FindChildren<PosterCard>().Select(c => c.FindChild<LikeButton>()!.IsLiked)];

    [Fact]
    public Task A_row_shows_its_first_ten_by_priority_then_reads_and_a_failed_one_still_leads_to_its_list() => Run(async app =>
    {
        // Only s1 has priority 0, and it comes first despite having the fewest reads. The others
        // follow from s12 down to s4, which makes ten and leaves out s2 and s3.
        await app.Backend.AddStories(12, number => new()
        {
            ["tags"] = new[] { "Macera", "Romantik" },
            ["priority"] = number == 1 ? 0 : 1,
            ["viewCount"] = number,
        });
        using (app.Network.Fail("Romantik")) await app.Start();

        Assert.Equal("s1 s12 s11 s10 s9 s8 s7 s6 s5 s4", StoriesOn<AdventureCategoryController>());
        // The two strings are joined so that one comparison proves both rows empty: one because
        // its query failed, the other because no story here is interactive.
        Assert.Equal("", StoriesOn<RomanceCategoryController>() + StoriesOn<InteractiveVisualStoryCategoryController>());
        await app.Tap(Scenes.Find<RomanceCategoryController>()!.ShowAllStoriesButton);
        await app.UntilSeen("ROMANTİK");
    });

    [Fact]
    public Task Drags_and_keys_move_a_row_or_the_page_and_open_nothing() => Run(async app =>
    {
        await app.Backend.AddStories(8, _ => new() { ["type"] = "interactive" });
        await app.Start();
        var (page, row) = (Scenes.Find<LibraryParentScrollController>()!, Scenes.Find<DirectionalScrollRect>()!);

        await app.Drag(700, 800, -300, -300);
        // A drag belongs to one direction as a whole. At equal distances, 300 each way, the row
        // takes it and the page stays.
        Assert.Equal((300, 0), (Math.Round(row.Offset), Math.Round(page.Offset)));
        await app.Drag(700, 800, -40, -200);
        // With 40 across and 200 down the page takes the drag, and the 40 are dropped rather than
        // added to the row.
        Assert.Equal((300, 200), (Math.Round(row.Offset), Math.Round(page.Offset)));
        Assert.False(LibraryManager.Instance.libraryItemDetailsOpen);

        var cards = row.FindChildren<PosterCard>().ToList();
        cards[0].TakeFocus();
        // One press more than the steps needed: from the first of eight cards seven reach the
        // last, and the eighth has to stay there.
        foreach (var _ in cards) await app.Press(PhysicalKey.ArrowRight);
        Assert.True(app.Sees(cards[^1].Story.Title!));
        await app.Press(PhysicalKey.Enter);
        await app.Until(() => LibraryManager.Instance.ViewedLibraryItemBaseData == cards[^1].Story);
    });

    [Fact]
    public Task The_carousel_wraps_both_ways_by_button_swipe_key_and_a_timer_that_runs_unseen_too() => Run(async app =>
    {
        await app.Backend.AddStories(6, number => new() { ["isFeatured"] = number <= 5 });
        await app.Start();
        // The three ids are the previous, the current and the next story, so s1 is current and s5
        // stands before it. s6 is not featured and never appears.
        await Shows("s5 s1 s2");

        await app.Tap("Önceki hikâye");
        await Shows("s4 s5 s1");
        await app.Press(PhysicalKey.ArrowLeft);
        await Shows("s3 s4 s5");
        // A drag to the left moves forward, from s4 to s5, undoing the arrow key before it.
        await app.Drag(800, 600, -400, 0);
        await Shows("s4 s5 s1");
        await app.Skip(TimeSpan.FromSeconds(10));
        await Shows("s5 s1 s2");

        await app.Tap("Kitaplar");
        // Ten seconds pass while a list covers the home, and the carousel is expected one story
        // further on return.
        await app.Skip(TimeSpan.FromSeconds(10));
        await app.Tap("Geri");
        await Shows("s1 s2 s3");
        await app.TapAt(540, 600);
        // One second for the story page to open and nine more make up the next ten, so the timer
        // also runs behind a page.
        await app.Advance(1);
        await app.Skip(TimeSpan.FromSeconds(9));
        await app.Tap("Geri");
        await Shows("s2 s3 s4");

        async Task Shows(string stories)
        {
            await app.Advance(0.5);
            Assert.Equal(stories, StoriesOn<CarouselViewController>());
        }
    });

    [Fact]
    public Task The_carousel_and_the_continue_card_show_only_with_a_story_to_name() => Run(async app =>
    {
        await app.Backend.AddStory("ay", "Ay");
        await app.Start();
        // Longer than the carousel's ten seconds, so a timer that ran without any featured story
        // would have shown itself.
        await app.Skip(TimeSpan.FromSeconds(11));
        await app.Advance(0.5);
        Assert.False(app.Sees("Sonraki hikâye") || app.Sees("Okumaya Devam Et"));

        // The id -1 matches no story, yet the card appears with a notice that it cannot be shown.
        // With ay it appears without the notice. An account with no value at all, as above, gets
        // no card.
        foreach (var (lastRead, missing) in new[] { ("-1", true), ("ay", false) })
        {
            await app.Backend.MergeAsync(app.UserPath, new() { ["LastReadStoryID"] = lastRead });
            await app.Restart();
            Assert.Equal((true, missing), (app.Sees("Okumaya Devam Et"), app.SeesPartOf("gösterilemiyor")));
        }

        Assert.Equal("ay", StoriesOn<ContinueReadingWidgetController>());
    });

    [Theory]
    [InlineData("text", "likeTextStory")]
    [InlineData("interactive", "likeStory")]
    public Task Hearts_follow_each_other_and_the_page_and_a_failed_like_changes_none(string type, string function) =>
        Run(async app =>
    {
        await app.Backend.AddStory("ay", "Ay", type, new() { ["tags"] = new[] { "Macera" } });
        await app.Start();

        using (app.Network.Fail(function)) await app.Tap("Beğen");
        // The story stands in two rows, hence two hearts; after a failed like both have to be
        // empty, not just the one tapped.
        Assert.Equal([false, false], Hearts);
        await app.Tap("Beğen");
        Assert.Equal([true, true], Hearts);

        await app.Tap("Ay");
        await app.Advance(1.5);
        // The label stays the same for a liked story, so this tap on the page takes the like back,
        // and the cards behind it follow.
        await app.Tap("Beğen");
        Assert.Equal([false, false], Hearts);
    });

    [Fact]
    public Task Chips_come_from_the_first_two_tags_and_one_on_a_page_leads_to_its_list() => Run(async app =>
    {
        await app.Backend.AddStory("ay", "Ay", "interactive", new() { ["tags"] = new[] { "Polisiye", "sci-fi", "Dram" } });
        await app.Start();
        // The stored sci-fi is shown under its Turkish name, and the third tag, Dram, gets no
        // chip.
        Assert.Equal((true, false), (app.Sees("Bilim Kurgu"), app.Sees("Dram")));

        await app.DoubleTap("Ay");
        await app.Advance(1.5);
        // The double tap may open the page, and so record the selection, just once.
        Assert.Single(app.Analytics, record => record.Contains("Story Select"));
        await app.Tap("Bilim Kurgu");
        await app.UntilSeen("BİLİM KURGU");
        await app.Tap("Ay");
        await app.Until(() => Scenes.Find<StoryDetailsController>() is not null);
    });

    private static string StoriesOn<T>() where T : Control =>
        string.Join(' ', Scenes.Find<T>()!.FindChildren<LibraryItemController>().Select(card => card.Story.Id));
}
