/*
 * Reads a text story across a chapter purchase and a restart. The reader buys the second chapter
 * at the end of the first, scrolls into it, and after the restart must land on the same paragraph.
 * The place is compared by the first paragraph in view, so it has to be noted before the restart.
 */
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Tests.Library;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

public sealed class TextStoryJourneyTests : StoryPageTest
{
    private const string Story = "Rüzgâr Terzisi";
    private const string Buy = "2. Bölümü Satın Al";

    [Fact]
    public Task A_reader_finishes_a_chapter_buys_the_next_and_finds_the_place_again_after_a_restart() => Run(async app =>
    {
        await app.Start();
        await app.GiveGems(25);
        await app.Tap("Kapat");
        await app.Tap("Kitaplar");
        await app.Until(() => Scenes.Find<StoryListController>() is not null);
        await DragUntilSeen(app, Story);
        await OpenPage(app, Story);
        await app.Tap("Hemen Oku");
        await app.UntilSeen("1. BÖLÜM");

        await DragUntilSeen(app, Buy);
        await app.Tap(Buy);
        await app.Tap("Sonraki Bölüm");
        await app.UntilSeen("2. BÖLÜM");
        // Two drags move the chapter heading out of view. Otherwise, opening the chapter at its
        // top would look just like finding the place again.
        for (var drags = 0; drags < 2; drags++)
        {
            await app.Drag(540, 1400, 0, -600);
            await app.Advance(1);
        }

        var place = ParagraphsInView(app)[0];

        await app.Restart();
        // The chapter took 10 of the 25 gems.
        Assert.Equal(15, Gems);
        if (app.Sees("Kapat")) await app.Tap("Kapat");
        await OpenPage(app, Story);
        await app.Tap("Okumaya Devam Et: 2. Bölüm");
        await app.Until(() => Scenes.Find<StoryPage>() is null);
        Assert.Equal(place, ParagraphsInView(app)[0]);
        Assert.False(app.Sees("2. BÖLÜM"));
    }, TestBackend.SampleContent);

    private static async Task DragUntilSeen(TestApp app, string label)
    {
        for (var drags = 0; drags < 20 && !app.Sees(label); drags++)
        {
            await app.Drag(540, 1500, 0, -800);
            await app.Advance(0.5);
        }

        // The loop also ends after 20 drags without success, so the label is checked once more
        // here.
        Assert.True(app.Sees(label));
    }
}
