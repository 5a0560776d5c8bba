using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Community;

/// <summary>Which devices follow which story, and telling their users of a new chapter exactly once.</summary>
/// <param name="maxSubscriptions">For each account; 0 is no limit.</param>
internal sealed class Topics(Database database, TimeProvider time, int maxSubscriptions, ILogger log)
{
    /// <summary>In the record of a story that an account follows: its devices that follow it, newest last.</summary>
    public const string DevicesField = "devices";

    private const string Announcements = "_announcements";
    private const int DevicesPerStep = 100;

    // A reader's phone, tablet and computers, with room to spare.
    private const int DevicesPerStory = 5;

    /// <summary>Notes, with the change that publishes a chapter, that its readers are yet to be told.</summary>
    public static async Task QueueAnnouncementAsync(Transaction transaction, string chapterPath, string storyId)
    {
        var id = Secrets.Hash(chapterPath);
        var marker = $"_announced/{id}";
        if (await transaction.GetAsync(marker) is not null) return;
        await transaction.PutAsync(marker, new() { ["chapter"] = chapterPath });
        if ((await transaction.ListIdsAsync(Subscribers(storyId), limit: 1)).Count > 0)
            await transaction.PutAsync($"{Announcements}/{id}", new() { ["storyId"] = storyId, ["toldUpTo"] = "" });
    }

    public Task RegisterAsync(string uid, DeviceRequest request) => (request.ExternalUserId ?? uid) == uid
        ? database.WriteAsync(transaction => BindAsync(transaction, uid, request.DeviceToken))
        : throw Refusal.Forbidden("A device can only be bound to your own id.");

    // Each delivery goes through every subscription of its story, so their number is kept within bounds: the stories that an
    // account follows, and for each the devices that follow it for the account.
    public Task SubscribeAsync(string uid, TopicRequest request) => database.WriteAsync(async transaction =>
    {
        var (subscription, deviceId) = await SubscriptionAsync(transaction, uid, request);
        await TakeTurnAsync(transaction, uid);
        var story = StoryOf(uid, request.Topic);
        var followed = await transaction.GetAsync(story);
        if (maxSubscriptions > 0 && followed is null
            && (await transaction.ListIdsAsync(Stories(uid), limit: maxSubscriptions)).Count >= maxSubscriptions)
            throw Refusal.LimitReached($"An account follows at most {maxSubscriptions} stories. Unfollow one first.");
        // Newest last. A new data folder is a new device, so the oldest gives way rather than the reader being refused.
        List<object?> devices = [.. followed.List(DevicesField).Where(id => !Equals(id, deviceId)), deviceId];
        var kept = maxSubscriptions > 0 ? DevicesPerStory : int.MaxValue;
        foreach (var oldest in devices.SkipLast(kept).OfType<string>())
        {
            if ((await transaction.PeekAsync(Device(oldest))).Text("uid") == uid)
                await transaction.PutAsync(SubscriberOf(request.Topic, oldest), null);
        }
        await transaction.PutAsync(story, new() { [DevicesField] = devices.TakeLast(kept).ToList() });
        await transaction.PutAsync(subscription, []);
    });

    public Task UnsubscribeAsync(string uid, TopicRequest request) => database.WriteAsync(async transaction =>
    {
        var (subscription, deviceId) = await SubscriptionAsync(transaction, uid, request);
        await TakeTurnAsync(transaction, uid);
        var story = StoryOf(uid, request.Topic);
        List<object?> devices = [.. (await transaction.GetAsync(story)).List(DevicesField).Where(id => !Equals(id, deviceId))];
        await transaction.PutAsync(story, devices.Count > 0 ? new() { [DevicesField] = devices } : null);
        await transaction.PutAsync(subscription, null);
    });

    /// <summary>Each step records how far it got, so a crash or a second instance neither skips nor repeats a reader.</summary>
    public async Task DeliverAnnouncementsAsync(CancellationToken stopping = default)
    {
        var pending = await database.QueryAsync(new QueryRequest(Announcements));
        if (pending.Count > 0) log.LogInformation("Announcing new chapters to their followers: {Count}", pending.Count);
        foreach (var announcement in pending)
        {
            var more = true;
            while (more && !stopping.IsCancellationRequested)
                more = await database.WriteAsync(
                    transaction => DeliverSomeAsync(transaction, announcement.Id), unbounded: true);
        }
    }

    public static string Subscribers(string topic) => $"_topics/{topic}/devices";

    public static string SubscriberOf(string topic, string deviceId) => $"{Subscribers(topic)}/{deviceId}";

    // Nothing is stored there; its lock makes an account's subscriptions take turns, so that none slips past the count.
    private static Task TakeTurnAsync(Transaction transaction, string uid) => transaction.GetAsync($"_subscriptions/{uid}");

    // Under the account that subscribed, so that the stories it follows can be counted.
    private static string Stories(string uid) => $"_subscriptions/{uid}/stories";

    public static string StoryOf(string uid, string topic) => $"{Stories(uid)}/{topic}";

    public static string Device(string deviceId) => $"_devices/{deviceId}";

    private static async Task<(string Path, string DeviceId)> SubscriptionAsync(
        Transaction transaction, string uid, TopicRequest request)
    {
        if (!DocumentPath.IsSegment(request.Topic)) throw Refusal.Malformed("That is not the name of a topic.");
        var deviceId = await BindAsync(transaction, uid, request.DeviceToken);
        return (SubscriberOf(request.Topic, deviceId), deviceId);
    }

    private static async Task<string> BindAsync(Transaction transaction, string uid, string deviceToken)
    {
        if (!DocumentPath.IsSegment(deviceToken)) throw Refusal.Malformed("That is not a device token.");
        var deviceId = Secrets.Hash(deviceToken);
        await transaction.PutAsync(Device(deviceId), new() { ["uid"] = uid });
        return deviceId;
    }

    private async Task<bool> DeliverSomeAsync(Transaction transaction, string id)
    {
        var path = $"{Announcements}/{id}";
        if (await transaction.GetAsync(path) is not { } announcement) return false;
        var storyId = announcement.Text("storyId");
        var story = await transaction.PeekAsync(Paths.Story(storyId));
        var devices = story.Flag("isPublished")
            ? await transaction.ListIdsAsync(Subscribers(storyId), announcement.Text("toldUpTo"), DevicesPerStep)
            : [];
        foreach (var deviceId in devices)
        {
            var uid = (await transaction.PeekAsync(Device(deviceId))).Text("uid");
            await Notifications.NewChapterAsync(transaction, uid, id, story.Text("title"), time.Now());
        }
        var more = devices.Count == DevicesPerStep;
        await transaction.PutAsync(path, more ? new(announcement) { ["toldUpTo"] = devices[^1] } : null);
        return more;
    }
}
