using Quillnest.Backend.Community;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Migrations;

/// <summary>
/// Before the stories that an account follows were counted, each device's follow was counted in an entry of its own under the
/// account, named by the hash of the subscription's path. Each device that follows a story joins the story's record under the
/// account that the device is bound to, as a follow from it would now, and its entry goes. The subscriptions themselves,
/// which announcements go through, stay as they are.
/// </summary>
internal sealed class PerStoryFollows : IMigration
{
    private const int DevicesPerStep = 100;

    public string Name => "per-story-follows";

    public async Task<FieldMap?> StepAsync(Transaction transaction, FieldMap? progress)
    {
        var (story, after) = (progress.Text("story"), progress.Text("device"));
        if (progress is null)
        {
            if (await transaction.ListIdsAsync(Paths.Stories, limit: 1) is not [var first]) return null;
            story = first;
        }
        for (var budget = DevicesPerStep; ;)
        {
            var devices = await transaction.ListIdsAsync(Topics.Subscribers(story), after, budget);
            foreach (var device in devices) await MoveAsync(transaction, story, device);
            if (devices.Count == budget) return new() { ["story"] = story, ["device"] = devices[^1] };
            if (await transaction.ListIdsAsync(Paths.Stories, story, 1) is not [var next]) return null;
            (story, after) = (next, "");
            // A story without followers costs a read too, so that a step stays short over a long catalogue.
            budget -= devices.Count + 1;
            if (budget <= 0) return new() { ["story"] = story, ["device"] = after };
        }
    }

    private static async Task MoveAsync(Transaction transaction, string story, string device)
    {
        var uid = (await transaction.PeekAsync(Topics.Device(device))).Text("uid");
        if (uid == "") return;
        var record = Topics.StoryOf(uid, story);
        var devices = (await transaction.GetAsync(record)).List(Topics.DevicesField);
        if (!devices.Contains(device))
            await transaction.PutAsync(record, new() { [Topics.DevicesField] = devices.Append(device).ToList() });
        await transaction.PutAsync($"_subscriptions/{uid}/entries/{Secrets.Hash(Topics.SubscriberOf(story, device))}", null);
    }
}
