/*
 * Fills a database through one back end, stops that, serves the same data directory from a new
 * process and then plays readers' behaviour against it. RunAsync plays two Visits in a row: the
 * first only warms the process up and its figures are dropped, the second gives the reported rate,
 * percentiles and errors. Within a Visit each reader has a task of their own that waits, starts
 * up, listens and then acts until the Visit's clock runs out. All of these tasks put their timings
 * and errors into the Visit's two concurrent bags.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Two hundred readers against the real program. They arrive within five seconds and then act about once a second each, far
/// more often than people do.
/// </summary>
internal sealed class ReadersBenchmark : IBenchmark
{
    private const int Readers = 200;
    private const int Chapters = 50;

    private static readonly TimeSpan Arrival = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Longer than Arrival, so that even the last reader to arrive has about 3 s left for starting
    /// up and acting.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(8);
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(20);
    /// <summary>
    /// The last chapter asked for, by reader and story. It is static and outlives a Visit, so the
    /// measured visit goes on buying where the warm-up stopped.
    /// </summary>
    private static readonly ConcurrentDictionary<(string Uid, string Story), int> Bought = [];

    public string Name => "readers";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        await Catalogue.FillAsync(office, 2000);
        await office.PutManyAsync(
            from story in Enumerable.Range(0, Catalogue.Forums)
            from chapter in Enumerable.Range(1, Chapters)
            select ($"Stories/s{story}/Chapters/{chapter}", new Fields { ["isPublished"] = true }));
        var readers = new TestReader[Readers];
        var fewAtATime = new ParallelOptions { MaxDegreeOfParallelism = 8 };
        await Parallel.ForAsync(0, Readers, fewAtATime, async (n, _) => readers[n] = await office.NewWriterAsync($"okur{n}"));
        await office.StopAsync();
        await using var server = await BackendProcess.ServeAsync(office.DataDirectory, postgres);

        await new Visit(server.Address).RunAsync(readers, WarmUp);
        // The clock starts when a Visit is made, so this one is made only after the warm-up has
        // ended; otherwise that time would come off its Duration.
        var visit = new Visit(server.Address);
        await visit.RunAsync(readers, Duration);

        report.Note($"{Readers} readers on {database}, requests", visit.Times.Count / Duration.TotalSeconds, "/s");
        report.Note($"{Readers} readers on {database}, median", Report.Percentile(visit.Times, 50), "ms");
        report.AtMost($"{Readers} readers on {database}, 99th percentile", Report.Percentile(visit.Times, 99), 100, "ms");
        report.AtMost($"{Readers} readers on {database}, errors", visit.Errors.Count, 0, "");
        foreach (var error in visit.Errors.Distinct()) await Console.Error.WriteLineAsync(error);
    });

    private sealed class Visit(Uri server)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();

        public ConcurrentBag<double> Times { get; } = [];
        public ConcurrentBag<string> Errors { get; } = [];

        public Task RunAsync(TestReader[] readers, TimeSpan duration) =>
            Task.WhenAll(readers.Select(reader => ReadAsync(reader.At(server), duration)));

        private async Task ReadAsync(TestReader reader, TimeSpan duration)
        {
            var random = Random.Shared;
            await Task.Delay(Arrival * random.NextDouble());
            await StartUpAsync(reader);
            using var listener = await TestListener.OpenAsync(reader, reader.UserPath);
            _ = Task.Run(async () =>
            {
                var open = true;
                while (open) open = await listener.MoveAsync();
            });
            while (clock.Elapsed < duration)
            {
                // Between 0 and 2 s, so 1 s on average. The clock is checked before this wait, so
                // a reader's last action may start up to about 2 s after the duration.
                await Task.Delay(TimeSpan.FromSeconds(2 * random.NextDouble()));
                await ActAsync(reader, $"s{random.Next(Catalogue.Forums)}", random);
            }
        }

        private Task StartUpAsync(TestReader reader) => TimeAsync(
            () => reader.GetAsync("RemoteConfigs/OldestSupportedAppVersion"),
            () => reader.PostAsync<ConfigReply>(Routes.RemoteConfig, new Empty()),
            () => reader.PostAsync<AccountInfo>(Routes.Reload, new Empty()),
            () => reader.GetAsync(reader.UserPath),
            () => reader.QueryAsync(new($"{reader.UserPath}/StoryData", [new("IsLiked", Filter.EqualTo, true)])),
            () => reader.MergeAsync(reader.UserPath, new() { ["LastLogin"] = DateTimeOffset.UtcNow }));

        /// <summary>
        /// One draw from 0 to 9 picks the action: 0 to 2 open a story (30%), 3 to 6 save a
        /// checkpoint (40%), and 7, 8 and 9 buy a chapter, read a forum page and post (10% each).
        /// </summary>
        private Task ActAsync(TestReader reader, string story, Random random) => random.Next(10) switch
        {
            < 3 => TimeAsync(
                () => reader.QueryAsync(Catalogue.StoryPage),
                () => reader.QueryAsync(new($"Stories/{story}/Chapters", [new("isPublished", Filter.EqualTo, true)])),
                () => reader.MergeAsync($"Stories/{story}", new() { ["viewCount"] = new Increment(1) })),
            < 7 => TimeAsync(() =>
                reader.MergeAsync($"{reader.UserPath}/StoryData/{story}", new() { ["LastCheckpoint"] = $"B{random.Next()}" })),
            7 => TimeAsync(
                () => reader.AddGemsAsync(10),
                () => reader.CallAsync(
                    "purchaseInteractiveChapterById", new() { ["storyId"] = story, ["chapterId"] = NextChapter(reader, story) })),
            8 => TimeAsync(() => reader.QueryAsync(Catalogue.ForumPage(story))),
            _ => TimeAsync(() => reader.SendPostAsync(story, "Bu bölüm çok güzeldi.")),
        };

        /// <summary>
        /// Gives 2 at first and one more with each call, whether or not the purchase succeeds, up
        /// to 50, the last chapter stored: calls 1, 2 and 49 give 2, 3 and 50, and later ones stay
        /// at 50.
        /// </summary>
        private static int NextChapter(TestReader reader, string story) =>
            Bought.AddOrUpdate((reader.Uid, story), 2, (_, last) => Math.Min(last + 1, Chapters));

        /// <summary>
        /// Runs the requests one after the other and times each by itself. A refused or failed
        /// request leaves both an error and a time, and the next one still runs; other exceptions
        /// make the whole visit fail through Task.WhenAll.
        /// </summary>
        private async Task TimeAsync(params Func<Task>[] requests)
        {
            foreach (var request in requests)
            {
                var started = clock.Elapsed;
                try
                {
                    await request();
                }
                catch (Exception error) when (error is Refusal or HttpRequestException or OperationCanceledException)
                {
                    Errors.Add(error.Message);
                }
                Times.Add((clock.Elapsed - started).TotalMilliseconds);
            }
        }
    }
}
