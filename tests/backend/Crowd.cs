/*
 * Puts steady load on a test back end and then checks that its books still balance. GatherAsync
 * publishes one story with its chapters and a thread and creates the writers; Start then runs one
 * loop per reader, and the loops record acknowledged writes in shared concurrent collections.
 * RoundsAsync lets a test wait for progress. Call StopAsync before AssertNothingLostAsync, because
 * the checks compare counts read one after another, which would disagree while writes go on.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// Readers who save, buy, post and like without pause through whatever fails, and remember what was acknowledged.
/// </summary>
internal sealed class Crowd : IAsyncDisposable
{
    private const int Size = 4;
    private const int Price = 10;
    private const int Chapters = 400;
    /// <summary>
    /// Enough for the whole story: chapters 2 to 400 at 10 gems come to 3,990.
    /// </summary>
    private const long Gems = 1_000_000;

    private readonly ConcurrentQueue<string> acknowledged = [];
    /// <summary>
    /// The last chapter whose purchase was answered, by Uid. A reader without an entry counts as
    /// having chapter 1, so the first purchase is for 2.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> bought = [];
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Holds one permit for each round that went through; a failed round adds none.
    /// </summary>
    private readonly SemaphoreSlim rounds = new(0);
    private readonly List<Task> running = [];

    private Crowd(TestReader[] readers) => Readers = readers;

    public TestReader[] Readers { get; }

    public static async Task<Crowd> GatherAsync(TestBackend backend)
    {
        await backend.PublishAsync("Stories/ay", new() { ["isPublished"] = true, ["episodeCost"] = Price });
        await backend.PutManyAsync(
            Enumerable.Range(1, Chapters).Select(n => ($"Stories/ay/Chapters/{n}", new Fields())));
        await backend.PublishAsync("Posts/thread", new() { ["ContentId"] = "ay", ["Text"] = "Selam" });
        var readers = await Task.WhenAll(Enumerable.Range(0, Size).Select(n => backend.NewWriterAsync($"okur{n}")));
        foreach (var reader in readers) await reader.AddGemsAsync(Gems);
        return new Crowd(readers);
    }

    /// <summary>Each reader takes the instances in turn, a round at each.</summary>
    public void Start(params Uri[] instances) =>
        running.AddRange(Readers.Select(reader => Task.Run(() => RunAsync(reader, instances))));

    /// <summary>Waits until that many more rounds have gone through without a failure.</summary>
    public async Task RoundsAsync(int count)
    {
        // Drops the permits of earlier rounds. A round already under way still counts when it
        // ends.
        while (rounds.Wait(0)) { }
        // The loops are awaited beside the permit, so one that died of an unexpected error
        // rethrows here at once instead of leaving the wait to time out.
        for (var n = 0; n < count; n++)
            await await Task.WhenAny([rounds.WaitAsync(), .. running]).WaitAsync(TimeSpan.FromMinutes(2));
    }

    public async Task StopAsync()
    {
        // The loops look at the token only between rounds, so a round under way is finished and
        // recorded first.
        await stop.CancelAsync();
        await Task.WhenAll(running);
    }

    public async Task AssertNothingLostAsync(TestBackend backend)
    {
        foreach (var path in acknowledged)
            Assert.True(await backend.GetAsync(path) is not null, $"{path} was acknowledged and is gone.");

        var posts = await backend.ListAsync("Posts");
        // Counts are held against the stored posts, not the acknowledged ones, since a post may be
        // stored though its answer was lost.
        Assert.Equal((long)posts.Count, await backend.FieldAsync("StoryForums/ay", "TotalPostCount"));
        Assert.Equal(posts.Count - 1L, await backend.FieldAsync("Posts/thread", "ReplyCount"));
        var indexed = new QueryRequest("Posts", [new("RepliedPostId", Filter.EqualTo, "thread")], [new("Date")]);
        Assert.Equal(posts.Count - 1, (await backend.BackOffice.QueryAsync(indexed)).Count);
        foreach (var post in posts)
            Assert.Equal((long)(await backend.ListAsync($"Posts/{post.Id}/Likes")).Count, post.Fields["LikeCount"]);

        foreach (var reader in Readers)
        {
            var last = await backend.FieldAsync($"{reader.UserPath}/StoryData/ay", "LastPurchasedEpisode") as long? ?? 1;
            // If 7 was acknowledged and 8 went through unanswered, the record says 8 and the
            // balance must be 1,000,000 - 7 * 10 = 999,930.
            Assert.InRange(last, bought.GetValueOrDefault(reader.Uid, 1), Chapters);
            Assert.Equal(Gems - ((last - 1) * Price), await backend.FieldAsync(reader.UserPath, "UserCurrencies", "ZentraGems"));
            var likes = posts.Where(post => reader.Uid.Equals(post.Fields["OwnerUserId"]))
                .Sum(post => post.Fields["LikeCount"] as long?);
            Assert.Equal(likes, await backend.FieldAsync(reader.UserPath, "Karma"));
        }
    }

    public async ValueTask DisposeAsync()
    {
        // A loop's failure is swallowed here so that it can't hide the test's own.
        await StopAsync().ConfigureAwait(
            ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        stop.Dispose();
    }

    private async Task RunAsync(TestReader home, Uri[] instances)
    {
        for (var round = 0; !stop.IsCancellationRequested; round++)
        {
            var reader = home.At(instances[round % instances.Length]);
            // A lost connection or a 503 ends only this round, and the next goes to the next
            // instance. Any other error ends the reader's loop and surfaces in RoundsAsync or
            // StopAsync.
            try
            {
                var note = $"{reader.UserPath}/Notes/{round}";
                await reader.MergeAsync(note, new() { ["round"] = round });
                acknowledged.Enqueue(note);

                // A purchase without an answer is asked for again, as a reader would.
                var next = Math.Min(bought.GetValueOrDefault(reader.Uid, 1) + 1, Chapters);
                await reader.CallAsync("purchaseInteractiveChapter", new() { ["storyId"] = "ay", ["chapterId"] = next });
                bought[reader.Uid] = next;

                var post = await reader.SendPostAsync("ay", "Selam", "thread");
                acknowledged.Enqueue($"Posts/{post}");
                await reader.LikeAsync(post);
                acknowledged.Enqueue($"Posts/{post}/Likes/{reader.Uid}");
                rounds.Release();
            }
            catch (Exception error)
                when (error is HttpRequestException or IOException or SocketException or Refusal { Status: 503 })
            {
                // Keeps the crowd from spinning while nothing answers.
                await Task.Delay(20);
            }
        }
    }
}
