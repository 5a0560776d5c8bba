/*
 * Measures the published program from outside, through its log, its process figures and the pixels
 * of a virtual screen. RunAsync publishes it, times several starts, and then rehearses the clicks
 * in a headless app. One further launch serves both MeasureRest and MeasureEpisodes, in that
 * order, because the clicks of each stretch begin where the stretch before ended. Follow plays
 * those clicks back.
 */
using Avalonia;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.App;

/// <summary>The published program in a real window without a GPU: its start, its frame rate, its rest and its memory.</summary>
internal sealed class WindowBenchmark : IBenchmark
{
    private const int Starts = 5;
    private const int Episodes = 10;
    private const double SplashSeconds = 2.2;

    public string Name => "window";

    public async Task RunAsync(Report report)
    {
        // Without both tools the group prints a single row and counts no miss.
        if (!Tools.IsInstalled("Xvfb") || !Tools.IsInstalled("xdotool"))
        {
            Report.LeftOut("Start, frame rate, rest and memory of the real window", "Needs Xvfb and xdotool.");
            return;
        }

        var folder = Directory.CreateTempSubdirectory("quillnest-bench-").FullName;
        try
        {
            var (program, content) = (Publish(), Path.Combine(folder, "content"));
            Road.WriteContent(content);
            // Declared inside the try, so the program and then the screen are stopped before the
            // folder they use is deleted.
            using var screen = new VirtualScreen(folder);
            // The name picks the data folder. All timed starts share one, so only the first of
            // them finds it new, and the reading run gets another.
            RunningProgram Launch(string data) => new(program, Path.Combine(folder, data), content, screen);

            // Before the rehearsal, whose headless app and back end leave this process busy for a few seconds after it ends:
            // on the very first start that took about two thirds of a core beside the program measured.
            MeasureStarts(() => Launch("starts"), screen, report);
            var road = await Road.Rehearse(content);
            using var reading = Launch("reading");
            MeasureRest(reading, screen, road, report);
            MeasureEpisodes(reading, screen, road, report);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Publish()
    {
        var repository = Path.GetDirectoryName(TestBackend.SampleContent)!;
        Tools.Run("dotnet", ["publish", Path.Combine(repository, "src", "app"), "-c", "Release"]);
        return Path.Combine(repository, "artifacts", "publish", "Quillnest.App", "release", "quillnest");
    }

    /// <summary>
    /// Launches the program six times, as the loop includes its upper bound. Start 0 is reported by
    /// itself, and the medians skip it.
    /// </summary>
    private static void MeasureStarts(Func<RunningProgram> launch, VirtualScreen screen, Report report)
    {
        var starts = new List<(double FirstFrame, double MainMenu)>();
        for (var start = 0; start <= Starts; start++)
        {
            using var program = launch();
            // Both values count from the launch, not from each other, and the first frame is
            // awaited first. The program is stopped at the end of each turn, so two never run at
            // once.
            starts.Add((program.WaitUntil(() => screen.ShowsSomething), program.WaitUntil(() => program.MainMenus > 0)));
        }

        report.AtMost("First frame, very first start", starts[0].FirstFrame, 0.9, "s");
        report.AtMost("Main menu loaded, very first start", starts[0].MainMenu, 1.5, "s");
        report.AtMost("First frame, median of 5 later starts", Report.Percentile(starts.Skip(1).Select(s => s.FirstFrame), 50), 0.9, "s");
        report.AtMost("Main menu loaded, median of 5 later starts", Report.Percentile(starts.Skip(1).Select(s => s.MainMenu), 50), 1.5, "s");
    }

    private static void MeasureRest(RunningProgram program, VirtualScreen screen, Road road, Report report)
    {
        program.WaitUntil(() => program.MainMenus > 0);
        // Lets the splash pass before the first click, since the menu is loaded while it still
        // covers the window.
        Thread.Sleep(TimeSpan.FromSeconds(SplashSeconds));
        Follow(road.ToHome, screen);
        screen.WaitUntilStill();

        // The first seconds on the home are still settling, so they are reported apart from the home at rest.
        // Ten seconds hold exactly one turn of the carousel.
        report.Note("On the home, the first 10 s after it is still", program.PercentOfOneCore(10), "% of a core");
        report.AtMost("At rest on the home, with its carousel, over three turns", program.PercentOfOneCore(30), 2, "% of a core");
        report.AtMost("Memory on the home", program.Megabytes, 240, "MB");
        // Leaves the home, so that its carousel has no part in the last figure.
        Follow(road.ToStillScreen, screen);
        screen.WaitUntilStill();
        report.AtMost("At rest on a still screen", program.PercentOfOneCore(5), 2, "% of a core");
    }

    private static void MeasureEpisodes(RunningProgram program, VirtualScreen screen, Road road, Report report)
    {
        var (memory, frameRates) = (new List<double>(), new List<double>());
        for (var episode = 1; episode <= Episodes; episode++)
        {
            Follow(episode == 1 ? road.IntoFirstEpisode : road.IntoEpisodeAgain, screen);
            if (episode == 1)
            {
                Thread.Sleep(TimeSpan.FromSeconds(6));
                report.AtMost("While a line waits for a tap", program.PercentOfOneCore(5), 10, "% of a core");
            }

            // The log holds one menu from the launch and one more after each episode, so episode 1
            // is over when the count reaches 2. Until then, repeated clicks on one place move the
            // story on and finally press the way out.
            program.WaitUntil(() => program.MainMenus > episode, meanwhile: () => screen.Click(road.Onwards));
            // Watching starts as soon as the menu is loaded, in order to catch the splash's fade.
            // Memory is read only after it.
            frameRates.Add(RateOfLastSecond(screen.Watch(SplashSeconds)));
            memory.Add(program.Megabytes);
        }

        report.AtLeast("A tween over the whole window (the splash's fade), median of 10", Report.Percentile(frameRates, 50), 60, "frames/s");
        report.AtMost("Memory after an episode", memory[0], 280, "MB");
        report.AtMost("Memory after ten episodes", memory[^1], 280, "MB");
        // The last entry and the sixth from the end are episodes 10 and 5, five steps apart. With
        // 250 and 247 MB the growth is 0.6 MB per episode.
        report.AtMost("Growth per episode over the last five", (memory[^1] - memory[^6]) / 5, 1, "MB");
    }

    /// <summary>
    /// Counts the steps between changes and divides them by the time they span: 31 changes over 0.5
    /// s are 30 steps, or 60 frames a second. Fewer than two changes in the stretch, or none at
    /// all, give 0, which misses the target.
    /// </summary>
    private static double RateOfLastSecond(List<double> changes)
    {
        // Not the very end, where the fade's last steps are too small to change a pixel.
        var fading = changes.FindAll(moment => changes[^1] - moment is > 0.3 and < 0.9);
        return fading.Count < 2 ? 0 : Math.Round((fading.Count - 1) / (fading[^1] - fading[0]));
    }

    /// <summary>
    /// Waits for stillness before each click, because the places hold only once the screen has
    /// settled. Nothing waits after the last click, so callers do that themselves.
    /// </summary>
    private static void Follow(List<Point> stretch, VirtualScreen screen)
    {
        foreach (var place in stretch)
        {
            screen.WaitUntilStill();
            screen.Click(place);
        }
    }
}
