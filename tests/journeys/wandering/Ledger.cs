/*
 * Remembers what the wandering reader has finished and bought, and fails the test if the back end
 * has lost any of it. Observe is meant to be called often, since it notes an ending only while its
 * player is live; Audit compares the finished episodes too and needs a settled network. Purchases
 * are read back from storage, and each reading becomes the least that the next one must contain.
 */
using Quillnest.Models;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

/// <summary>What the reader has finished and bought, to be held against what the back end keeps.</summary>
internal sealed class Ledger(TestApp app)
{
    /// <summary>
    /// Keyed by the story's progress path, which includes the user id. The reset count tells
    /// whether the reader has gone back since finishing.
    /// </summary>
    private readonly Dictionary<string, (int Episode, int Resets)> finished = [];
    private readonly Dictionary<string, HashSet<string>> bought = [];
    /// <summary>
    /// The player whose ending was last counted, so that repeated looks at one end line count once.
    /// </summary>
    private LineController? lastEnded;
    private int purchasesSeen;

    public int Endings { get; private set; }

    public int Purchases => bought.Values.Sum(goods => goods.Count);

    public async Task Observe()
    {
        if (LineController.Live is { CurrentLine.LineId: LineData.EndLineId } player && player != lastEnded)
        {
            var progress = UserStoryDataManager.Instance;
            var path = $"{app.UserPath}/StoryData/{progress.CurrentStoryId}";
            (finished[path], lastEnded) = ((progress.CurrentEpisodeId, ResetsOf(path)), player);
            Endings++;
        }

        var purchases = app.Network.Count("/purchase");
        // While nobody is signed in the count is left as it was, so the audit is made up for at a
        // later call.
        if (purchases == purchasesSeen || Services.Cloud.Auth.CurrentUser is null) return;
        purchasesSeen = purchases;
        await AuditPurchases(app.Uid);
    }

    /// <summary>For a moment at which the network has been well for a while.</summary>
    public async Task Audit()
    {
        // The list is a copy, because each audit writes to the dictionary whose keys are being
        // read.
        foreach (var uid in bought.Keys.Append(app.Uid).Distinct().ToList()) await AuditPurchases(uid);
        foreach (var (path, (episode, resets)) in finished.Where(story => story.Key.Contains(app.Uid, StringComparison.Ordinal)))
        {
            // Going back to an earlier episode is the reader's own wish.
            if (ResetsOf(path) != resets) continue;
            var next = (long?)await app.Backend.FieldAsync(path, "LastPlayedEpisode");
            var completed = await app.Backend.FieldAsync($"{path}/EpisodeData/{episode}", "IsCompleted");
            // A missing next episode fails as well, since null is not greater than any number.
            Assert.True(next > episode && completed is true, $"Episode {episode} of {path} was finished, but {next} is next.");
        }
    }

    /// <summary>
    /// Counts the requests that hold all three pieces of text, which are updates of this story's
    /// last played episode.
    /// </summary>
    private int ResetsOf(string path) => app.Network.Count("\"update\"", $"{path}\"", "LastPlayedEpisode");

    private async Task AuditPurchases(string uid)
    {
        var goods = new HashSet<string>();
        foreach (var collection in new[] { Core.Paths.StoryProgress(uid), Core.Paths.TextStoryProgress(uid) })
        {
            foreach (var story in await app.Backend.ListAsync(collection))
            {
                var last = story.Fields.FirstOrDefault(field => field.Key.StartsWith("LastPurchased", StringComparison.Ordinal));
                // A last purchased chapter of 3 adds chapters 2 and 3. Without such a field the
                // value is null, the comparison is false and nothing is added.
                for (var chapter = 2; chapter <= (last.Value as long?); chapter++) goods.Add($"{story.Id} {chapter}");
                goods.UnionWith(
                    from episode in await app.Backend.ListAsync($"{collection}/{story.Id}/EpisodeData")
                    from line in episode.Fields.GetValueOrDefault("PurchasedOptions") as Fields ?? []
                    from option in (List<object?>)line.Value!
                    select $"{story.Id} {episode.Id} {line.Key} {option}");
            }
        }

        // Goods may be added but not disappear. The first audit of a user has nothing to compare
        // with and only sets the base.
        Assert.Superset(bought.GetValueOrDefault(uid) ?? [], goods);
        bought[uid] = goods;
    }
}
