/*
 * Measures scrolling and opening in two headless apps, one after the other. MeasureShelves scrolls
 * the home and then the list of stories; MeasureChapter opens one long chapter at five positions
 * and scrolls on from the last of them. Before each measured view, a throwaway Frames object takes
 * 120 warm-up frames, which stay out of the printed figures.
 */
using Quillnest.LibrarySystem;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.App;

/// <summary>Scrolling the home, a long list of stories and a long chapter, and opening that chapter.</summary>
internal sealed class LibraryBenchmark : IBenchmark
{
    private const int Stories = 1000;
    private const int Paragraphs = 10_000;
    private const int WarmUpFrames = 120;

    public string Name => "library";

    public async Task RunAsync(Report report)
    {
        await HeadlessApp.Run(app => MeasureShelves(app, report), TestBackend.SampleContent);
        await HeadlessApp.Run(app => MeasureChapter(app, report));
    }

    private static async Task MeasureShelves(TestApp app, Report report)
    {
        // Every story has a cover at an address of its own, so each one is fetched and decoded as it scrolls in.
        var cover = await File.ReadAllBytesAsync(Path.Combine(TestBackend.SampleContent, "files", Sample.StoryId, "cover.webp"));
        await app.Backend.AddStories(Stories, number => new()
        {
            ["coverUrl"] = app.Backend.AddFile($"cover-{number}.webp", cover),
            ["description"] = Sample.Prose(number),
            ["tags"] = new[] { "Macera", "Romantik" },
        });
        await app.Start();
        await app.Tap(Sample.CloseNews);
        await app.Advance(1);

        var home = Scenes.Find<LibraryParentScrollController>()!;
        await new Frames(app).Scroll(home, WarmUpFrames);
        var frames = new Frames(app);
        await frames.Scroll(home, 600);
        frames.Print(report, "scrolling the home");

        home.JumpTo(0);
        await app.Advance(1);
        await app.Tap("Kitaplar");
        await app.Advance(1);
        var list = Scenes.Find<StoryListController>()!.FindChild<RecyclingList>()!;
        await new Frames(app).Scroll(list, WarmUpFrames);
        frames = new Frames(app);
        await frames.Scroll(list, 300);
        // The list grows as its end is reached, so this jumps there until at least 900 of the
        // 1,000 stories are in. The same Frames object goes on afterwards, so the printed figures
        // cover 300 frames before the jumps and 600 after them.
        while (list.TotalCount < Stories - 100)
        {
            list.JumpTo(list.MaxOffset);
            await app.Advance(0.1);
        }

        await frames.Scroll(list, 600);
        frames.Print(report, "scrolling a list of 1,000 stories");
    }

    private static async Task MeasureChapter(TestApp app, Report report)
    {
        await app.Backend.AddStory("uzun", "Uzun Öykü");
        // Paragraph n is Prose(n), which ends in its own number. That lets the check after each
        // opening tell one paragraph from another.
        await app.Backend.AddChapter("uzun", 1, free: true, string.Join('\\', Enumerable.Range(0, Paragraphs).Select(Sample.Prose)));
        await app.Start();
        await app.Tap("Uzun Öykü");
        await app.Tap("Hemen Oku");
        await app.UntilSeen("1. BÖLÜM");

        var story = Scenes.Find<TextStoryManager>()!;
        var openings = new List<double>();
        // Neighbours in this order lie at least 2,500 paragraphs apart, so no opening lands near
        // the one before. The middle comes last and leaves the scrolling below room in both
        // directions.
        foreach (var paragraph in new[] { 0, Paragraphs - 1, 2500, 7500, 5000 })
        {
            // Leaves the chapter that is open, so that ReadChapter has to open it anew. This and
            // the storing of the position stay outside the clock.
            story.ReturnToTextStoryDetailsView(story.FindChild<TextStoryViewController>()!);
            await app.Advance(1.2);
            story.UserTextStoryData.UpdateTextStoryProgress(paragraph, 0);
            openings.Add(await Frames.UntilDrawn(app, () => story.ReadChapter(1)));
            // A quick opening at the wrong place would give a meaningless figure, so it ends the
            // run instead.
            if (!app.Sees(Sample.Prose(paragraph))) throw new InvalidOperationException("The chapter opened somewhere else.");
        }

        report.AtMost("Chapter of 10,000 paragraphs opened at a stored position, slowest of 5", openings.Max(), 200, "ms");

        var text = story.FindChild<TextStoryViewController>()!.FindChild<RecyclingList>()!;
        await new Frames(app).Scroll(text, WarmUpFrames);
        var frames = new Frames(app);
        await frames.Scroll(text, 600);
        frames.Print(report, "scrolling that chapter, journal saves included");
    }
}
