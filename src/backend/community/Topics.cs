using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Community;

/// <summary>Which devices follow which story, and telling their users of a new chapter exactly once.</summary>
internal sealed class Topics(Database database, TimeProvider time)
{
    private const string Announcements = "_announcements";
    private const int DevicesPerStep = 100;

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

    public Task SubscribeAsync(string uid, TopicRequest request) => database.WriteAsync(async transaction =>
        await transaction.PutAsync(await SubscriptionAsync(transaction, uid, request), []));

    public Task UnsubscribeAsync(string uid, TopicRequest request) => database.WriteAsync(async transaction =>
        await transaction.PutAsync(await SubscriptionAsync(transaction, uid, request), null));

    /// <summary>Each step records how far it got, so a crash or a second instance neither skips nor repeats a reader.</summary>
    public async Task DeliverAnnouncementsAsync()
    {
        foreach (var announcement in await database.QueryAsync(new QueryRequest(Announcements)))
        {
            var more = true;
            while (more) more = await database.WriteAsync(transaction => DeliverSomeAsync(transaction, announcement.Id));
        }
    }

    private static string Subscribers(string topic) => $"_topics/{topic}/devices";

    private static string Device(string deviceId) => $"_devices/{deviceId}";

    private static async Task<string> SubscriptionAsync(Transaction transaction, string uid, TopicRequest request)
    {
        if (!DocumentPath.IsSegment(request.Topic)) throw Refusal.Malformed("That is not the name of a topic.");
        return $"{Subscribers(request.Topic)}/{await BindAsync(transaction, uid, request.DeviceToken)}";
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
