/*
 * Compares a forum of 10,000 posts with one of 10 in a single headless app, whose state carries
 * over from step to step. RunAsync fills the test back end, then times the opening of both forums
 * round by round. MeasureScrolling enters the crowded forum from the list that Open has gone back
 * to, and leaves its feed on the stage. MeasureBanner then sends its replies to the quiet forum
 * while that feed is still open.
 */
using Quillnest.Community;
using Quillnest.ForumSystem;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.App;

/// <summary>Opening and scrolling a large forum, and how soon a reply reaches the banner.</summary>
internal sealed class ForumBenchmark : IBenchmark
{
    private const int Rounds = 5;
    private const string Quiet = "Tenha";
    private const string Crowded = "Dolu";

    public string Name => "forum";

    /// <summary>
    /// Null while no feed is on the stage. Comparing null with a number gives false, so a wait for
    /// TotalCount &gt; 0 covers a missing feed as well as an empty one.
    /// </summary>
    private static RecyclingList? Rows => Scenes.Find<PostFeedViewController>()?.FindChild<RecyclingList>();

    public Task RunAsync(Report report) => HeadlessApp.Run(async app =>
    {
        await AddForum(app.Backend, Quiet, posts: 10);
        await AddForum(app.Backend, Crowded, posts: 10_000);
        var reader = await app.StartAsWriter("ayse");
        var (fewTimes, manyTimes) = (new List<double>(), new List<double>());
        for (var round = 0; round < Rounds; round++)
        {
            // The app keeps a forum that it has opened.
            await app.Restart();
            await app.Tap("Forum");
            fewTimes.Add(await Open(app, Quiet));
            manyTimes.Add(await Open(app, Crowded));
        }

        var (few, many) = (Report.Percentile(fewTimes, 50), Report.Percentile(manyTimes, 50));
        report.Note("Forum of 10,000 posts opened, median", many, "ms");
        report.AtMost("The same against a forum of 10 posts", many / few, 2, "×");

        await MeasureScrolling(app, report);
        await MeasureBanner(app, reader, report);
    });

    private static async Task AddForum(TestBackend backend, string id, int posts)
    {
        var author = new TestReader(backend.BaseAddress, "yazar");
        await backend.AddForum(id, title: id);
        await backend.PutManyAsync(Enumerable.Range(0, posts).Select(number =>
        {
            var post = author.PostFields(id, Sample.Prose(number));
            // One minute apart, so the dates follow the numbers and the highest number is the
            // newest post.
            post["Date"] = Catalogue.PublishedAt.AddMinutes(number);
            return ($"Posts/{id}-{number}", post);
        }));
    }

    private static async Task<double> Open(TestApp app, string title)
    {
        var entry = await app.Reach(title);
        // The entry is found beforehand, so the clock covers only the click, the wait for the
        // first rows and their drawing.
        var time = await Frames.UntilDrawn(app, async () =>
        {
            await app.Click(entry);
            await app.Until(() => Rows?.TotalCount > 0);
        });
        // Going back is not timed. The feed has to be gone, or the next call would find its rows
        // and stop the clock too early.
        await app.Tap("Geri");
        await app.Until(() => Rows is null);
        return time;
    }

    private static async Task MeasureScrolling(TestApp app, Report report)
    {
        await app.Tap(Crowded);
        await app.Until(() => Rows?.TotalCount > 0);
        var (feed, rows) = (Scenes.Find<PostFeedViewController>()!, Rows!);
        while (rows.TotalCount < 300)
        {
            feed.LoadMorePosts();
            await app.Skip(TimeSpan.FromSeconds(6));
        }

        // These frames go into an object that is thrown away, so only the 600 after them reach the
        // report.
        await new Frames(app).Scroll(rows, 120);
        var frames = new Frames(app);
        await frames.Scroll(rows, 600);
        frames.Print(report, "scrolling that forum");
    }

    private static async Task MeasureBanner(TestApp app, TestReader reader, Report report)
    {
        var other = await app.Backend.NewWriterAsync("deniz");
        var thread = await reader.SendPostAsync(Quiet, "Feneri kim yakıyor?");
        var banner = Scenes.Find<InAppNotification>()!;
        var times = new List<double>();
        for (var reply = 0; reply < 10; reply++)
        {
            // A banner still up from the reply before would end the next wait at once.
            await app.Until(() => !banner.IsVisible);
            times.Add(await Frames.UntilDrawn(app, () => Task.WhenAll(
                other.SendPostAsync(Quiet, Sample.Prose(reply), thread, reader), app.Hear(() => banner.IsVisible))));
        }

        report.AtMost("From sending a reply to the other reader's banner, slowest of 10", times.Max(), 200, "ms");
    }
}
