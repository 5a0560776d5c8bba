using Avalonia;
using Quillnest.Tests.Support;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Bench.App;

/// <summary>
/// Where to click in the real window. The places are found by walking the road headless first, so they follow the layout.
/// </summary>
internal sealed class Road
{
    public List<Point> ToHome { get; } = [];

    public List<Point> ToStillScreen { get; } = [];

    public List<Point> IntoFirstEpisode { get; } = [];

    public List<Point> IntoEpisodeAgain { get; } = [];

    /// <summary>The ending screen's way out. Until that shows, a click there moves the story on.</summary>
    public Point Onwards { get; private set; }

    /// <summary>Copies the sample catalogue, with one episode cut down to a walk past its figures in two of its places.</summary>
    public static void WriteContent(string folder)
    {
        Tools.Run("cp", ["-r", TestBackend.SampleContent, folder]);
        File.WriteAllText(Path.Combine(folder, "files", Sample.StoryId, "1.xml"), Episode(
            Line("B01", Sample.Prose(0), "B02", "talker=1 focus=1 background=1"),
            Line("B02", Sample.Prose(0), "B03", "talker=2 focus=2 background=1"),
            Line("B03", Sample.Prose(0), "B04", "talker=3 focus=3 background=2"),
            Line("B04", Sample.Prose(0), "99999", "talker=4 focus=4 background=2")));
    }

    public static async Task<Road> Rehearse(string content)
    {
        var road = new Road();
        await HeadlessApp.Run(road.Walk, content);
        return road;
    }

    private async Task Walk(TestApp app)
    {
        await app.Start();
        await Tap(ToHome, Sample.CloseNews);
        await Tap(ToStillScreen, "Profil");
        await Tap(IntoFirstEpisode, "Ana Sayfa", Sample.Title, "İndir", "Oyna");
        await app.UntilLineWaits();
        await app.TapUntilChoices();
        await app.Click(Onwards = await app.Reach("Ana Menüye Dön"));
        await app.UntilMainMenu();
        await Tap(IntoEpisodeAgain, Sample.Title, "Baştan oyna", "Evet", "Oyna");

        async Task Tap(List<Point> stretch, params string[] labels)
        {
            foreach (var label in labels)
            {
                await app.Advance(1.5);
                if (!app.Sees(label)) throw new InvalidOperationException($"\"{label}\" is out of sight: {string.Join(" | ", app.Screen.Texts)}");

                // The lowest, because the carousel at the top shows the same titles and moves on.
                stretch.Add(app.Screen.Find(element => Screen.LabelOf(element) == label)[^1].Area.Center);
                await app.Click(stretch[^1]);
            }
        }
    }
}
