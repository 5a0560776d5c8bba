/*
 * Measures the story player in two headless apps, and then the Scenario class without any app.
 * MeasureFrames plays a sample episode and sorts its frames by what the stage is doing.
 * MeasureLoading times the opening of a 20,000-line episode after a ten-line one has been opened
 * and left. MeasureLookup compares finding lines in a long scenario and in a short one.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Quillnest.Models;
using Quillnest.Platform.Engine;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.PlayerSteps;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Bench.App;

/// <summary>The frames of a sample episode, and the cost of a very long scenario.</summary>
internal sealed class PlayerBenchmark : IBenchmark
{
    private const int LongScenario = 20_000;

    public string Name => "player";

    public async Task RunAsync(Report report)
    {
        await HeadlessApp.Run(app => MeasureFrames(app, report), TestBackend.SampleContent);
        await HeadlessApp.Run(app => MeasureLoading(app, report));
        MeasureLookup(report);
    }

    private static async Task MeasureFrames(TestApp app, Report report)
    {
        await app.Start();
        await app.OpenEpisode(Sample.StoryId);
        await app.UntilLineWaits();
        await app.NextLine();
        await app.NextLine();

        var (typing, walking, fading) = (new Frames(app), new Frames(app), new Frames(app));
        for (var steps = 0; steps < 30; steps++)
        {
            // Picking a choice is awaited and stays out of the figures. A skip is not awaited,
            // because the loop below has to drive the frames while it goes on.
            if (Player.ChoicesOpen) await PickFirstChoice(app);
            else Player.OnSkip().Forget();
            while (Player.InAction || Player.IsTyping)
            {
                // The state before the frame decides where it counts. The curtain goes first, so a
                // line being typed while the curtain is visible counts as fading.
                await (TransitionController.Instance.IsVisible ? fading : Player.IsTyping ? typing : walking).Next();
            }
        }

        typing.Print(report, "a line is typed");
        walking.Print(report, "a figure walks or the box slides");
        fading.Print(report, "the curtain fades");
    }

    private static async Task PickFirstChoice(TestApp app)
    {
        await app.Advance(1);
        await app.Pick(Player.CurrentLine.Options[0].Text!);
    }

    private static async Task MeasureLoading(TestApp app, Report report)
    {
        await app.Backend.AddInteractiveStory(Episode(Lines(10)), Episode(Lines(LongScenario)));
        await app.Start();
        await app.OpenEpisode();
        await app.UntilLineWaits();
        await app.Tap("Duraklat");
        await app.Tap("Ana Menüye Dön");
        await app.UntilMainMenu();

        var ready = await Frames.UntilDrawn(app, async () =>
        {
            await app.OpenEpisode(episode: 2);
            // The ten-line episode can't meet this count, so nothing left of it ends the wait
            // early.
            await app.Until(() => LineController.Live?.EpisodeLines.LineIds.Count > LongScenario);
        });
        report.AtMost("Scenario of 20,000 lines downloaded and ready on its stage", ready, 300, "ms");
    }

    private static void MeasureLookup(Report report)
    {
        var (brief, lengthy) = (new Scenario(XDocument.Parse(Episode(Lines(100)))), new Scenario(XDocument.Parse(Episode(Lines(LongScenario)))));
        // Each ratio times both scenarios back to back, so other load weighs on both. The median
        // is the 11th of the 21 sorted ratios, as 21 × 50 / 100 rounds up to 11.
        var ratios = Enumerable.Range(0, 21).Select(_ => LookUpLastLines(lengthy) / LookUpLastLines(brief));
        report.AtMost("Line lookup, 20,000 lines against 100", Report.Percentile(ratios, 50), 2, "×");
    }

    /// <summary>
    /// Takes the last ids, which a search from the front would reach latest, so a cost that grows
    /// with the length would show. The 2,000 finds go round 100 ids 20 times.
    /// </summary>
    private static double LookUpLastLines(Scenario scenario)
    {
        var ids = scenario.LineIds.TakeLast(100).ToList();
        var started = Stopwatch.GetTimestamp();
        for (var n = 0; n < 2000; n++) scenario.Find(ids[n % ids.Count]);
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// n * 4 divides by four, so Prose gives one sentence and the lines differ only in their
    /// numbers. Each line names the next: B07 leads to B08.
    /// </summary>
    private static XElement[] Lines(int count) =>
        [.. Enumerable.Range(1, count).Select(n => Line($"B{n:00}", Sample.Prose(n * 4), $"B{n + 1:00}", "talker=2 focus=2 background=1"))];
}
