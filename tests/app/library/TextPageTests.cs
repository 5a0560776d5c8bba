/*
 * Checks what a story's page shows for a given progress and what its buttons lead to. The tests
 * seed the back end through the helpers of StoryPageTest, open the page by its title and compare
 * labels, gems or network counts. Stories and chapters are added before the app starts, progress
 * and gems after it but before the page opens. The bar's fraction is tested by a direct call,
 * without an app.
 */
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Library;

public sealed class TextPageTests : StoryPageTest
{
    /// <summary>
    /// With "fpf", 3 and 1, chapter 1 lies before the unlocked one and is offered again, chapter 2
    /// is paid and beyond the bought one, so it is for sale, and free chapter 3 can be read. A null
    /// label means no main button, as with no chapters or once the unlocked number passes the last
    /// chapter.
    /// </summary>
    [Theory]
    [InlineData("fpp", 1, 1, "Hemen Oku", "Oku | Satın al | Kilitli")]
    [InlineData("ppp", 1, 1, "Okumaya Devam Et: 1. Bölüm", "Oku | Satın al | Kilitli")]
    [InlineData("fffpp", 2, 1, "Okumaya Devam Et: 2. Bölüm", "Tekrar oku | Oku | Oku | Satın al | Kilitli")]
    [InlineData("fppp", 3, 2, "3. Bölümü Satın Al", "Tekrar oku | Tekrar oku | Satın al | Kilitli")]
    [InlineData("fpf", 3, 1, "Okumaya Devam Et: 3. Bölüm", "Tekrar oku | Satın al | Oku")]
    [InlineData("fp", 3, 2, null, "Tekrar oku | Tekrar oku")]
    [InlineData("", 1, 1, null, "")]
    public Task The_main_button_and_the_rows_follow_the_progress(
        string chapters, int unlocked, int bought, string? main, string offers) => Run(async app =>
    {
        await OpenChapters(app, chapters, unlocked, bought);
        Assert.Equal(offers, Offers());
        Assert.Equal(main, LargeButton(app));
    });

    /// <summary>
    /// Paragraphs count from zero, so 19 of 20 is the end and gives exactly 1. 5 of 13 gives 0.5
    /// and not 5/12, so the rule is no plain division by the last index.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0)]
    [InlineData(5, 1, 0)]
    [InlineData(5, 13, 0.5)]
    [InlineData(19, 20, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 3, 0.5)]
    [InlineData(2, 3, 1)]
    [InlineData(4, 0, 1)]
    public void A_bar_is_full_at_the_end_of_a_chapter_of_any_length(int paragraph, int count, double fraction) =>
        Assert.Equal(fraction, TextChapterRow.ReadFraction(paragraph, count));

    /// <summary>
    /// Hours count from today's midnight: -168 is exactly seven days and still new, -180 is past
    /// it, and null leaves the date out.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(-168, true)]
    [InlineData(-180, false)]
    [InlineData(null, false)]
    public Task A_chapter_is_new_for_seven_days_before_todays_midnight(int? hours, bool isNew) => Run(async app =>
    {
        var midnight = new DateTimeOffset(app.Time.GetLocalNow().Date).UtcDateTime;
        var chapter = new Fields
        {
            ["scenarioUrl"] = app.Backend.AddFile("ay-1.txt", Chapters.Text(1, 3)),
            ["isFree"] = true,
            ["isPublished"] = true,
        };
        if (hours is { } age) chapter["publishedAt"] = midnight.AddHours(age);
        await app.Backend.AddStory("ay", Title);
        await app.Backend.PutAsync("Stories/ay/Chapters/1", chapter);
        await app.Start();
        await OpenPage(app);
        await app.Tap("Bölümler");
        Assert.Equal(isNew, app.Sees("YENİ"));
    });

    [Fact]
    public Task Buying_one_chapter_from_its_row_and_the_main_button_at_once_costs_once() => Run(async app =>
    {
        await StartWithTextStory(app, "fpf", progress: new() { ["LastUnlockedChapter"] = 2 });
        await app.GiveGems(25);
        await OpenPage(app);
        await app.Tap("Bölümler");
        // Both taps land while the first purchase is unanswered; 25 - 10 = 15 gems shows a single
        // charge.
        using (app.Network.Hold("purchaseTextStoryEpisode"))
        {
            await app.Tap("Satın al");
            await app.Tap("2. Bölümü Satın Al");
            await app.Advance(0.3);
        }

        await app.UntilSeen("Okumaya Devam Et: 2. Bölüm");
        Assert.Equal((15, "Tekrar oku | Oku | Oku"), (Gems, Offers()));
    });

    [Fact]
    public Task A_progress_record_or_chapter_that_cannot_be_had_leads_back_with_nothing_written() => Run(async app =>
    {
        await StartWithTextStory(app, "f");
        using (app.Network.Fail("TextStoryData/ay")) await OpenPage(app);
        await app.Tap("Tamam");
        Assert.Null(Scenes.Find<TextStoryManager>());

        await OpenPage(app);
        // The baseline is taken with the page open, so that a write caused by the failed chapter
        // would show.
        var writes = app.Network.Count("/db/write");
        using (app.Network.Fail("ay-1.txt"))
        {
            await app.Tap("Hemen Oku");
            await app.Tap("Tamam");
        }

        Assert.True(app.Sees("Hemen Oku"));
        Assert.Equal((writes, 0), (app.Network.Count("/db/write"), app.Network.Count("addReadStory")));
    });

    [Fact]
    public Task A_genre_chip_leaves_the_page_for_the_list_of_that_genre() => Run(async app =>
    {
        await app.Backend.AddStory("ay", Title, with: new() { ["tags"] = new[] { "Dram", "Macera", "Fantastik" } });
        await app.Start();
        await OpenPage(app);
        Assert.False(app.Sees("Fantastik"));
        await app.Tap("Macera");
        await app.Until(() => Scenes.Find<StoryPage>() is null);
        Assert.NotNull(Scenes.Find<StoryListController>());
    });
}
