using Quillnest.Protocol;

namespace Quillnest.Community;

/// <summary>The signed-in account's notification list and push messages, and the banner that shows them.</summary>
public sealed class NotificationManager : Manager<NotificationManager>
{
    private const string ListField = "Notifications";

    private readonly InAppNotification banner = new();
    private readonly List<NotificationData> notifications = [];

    // A read that was under way during a removal still holds the entry.
    private readonly HashSet<string?> removedIds = [];
    private string? userId;

    public NotificationManager() => (Content, ZIndex, IsHitTestVisible) = (banner, SortingOrder.Banner, false);

    /// <summary>Raised after a push message, once the list has been read again.</summary>
    public event Action? MessageListed;

    /// <summary>Raised when the list has been emptied for another account.</summary>
    public event Action? AccountChanged;

    public IReadOnlyList<NotificationData> Notifications => notifications;

    private static PushClient Push => Services.Cloud.Push;

    private string ListPath => $"{Paths.User(userId ?? "")}/Notifications/NotificationData";

    public Task Initialize()
    {
        var push = Push;
        Listen(() => push.MessageReceived += OnMessageReceived, () => push.MessageReceived -= OnMessageReceived);
        Listen(() => push.Resumed += OnReconnected, () => push.Resumed -= OnReconnected);
        Listen(() => UserDataManager.OnLogin += OnLogin, () => UserDataManager.OnLogin -= OnLogin);
        return FollowAccount();
    }

    /// <summary>Appends the stored entries that are not listed yet. A failed read changes nothing.</summary>
    public Task GetNotifications() => ReadNew();

    public async Task<bool> RemoveNotification(string? notificationId)
    {
        // The back end drops the one entry, so those that arrived since the last read stay.
        var path = ListPath;
        var removal = new Fields { [ListField] = new RemoveWhere("NotificationId", notificationId ?? "") };
        if (!await CloudServicesManager.Db.Merge(path, removal).Succeeds()) return false;
        if (path != ListPath) return true;
        removedIds.Add(notificationId);
        notifications.RemoveAll(entry => entry.NotificationId == notificationId);
        return true;
    }

    public void ShowAdCooldownNotification(string message) => ShowBanner(message);

    /// <summary>The text is dropped while the banner shows another.</summary>
    public void ShowBanner(string text) => banner.ShowNotification(text);

    private void OnLogin() => FollowAccount().Forget();

    private async Task FollowAccount()
    {
        var uid = UserDataManager.Instance.CurrentUser.Uid;
        if (uid == userId) return;
        userId = uid;
        notifications.Clear();
        removedIds.Clear();
        AccountChanged?.Invoke();

        if (!await WhileAlive(Push.SetExternalUserId(uid))) Log.Error("The push service's external user id was not set.");
        if (uid != userId) return;
        OnTokenReceived(Push.DeviceToken);
        await GetNotifications();
    }

    private static void OnTokenReceived(string token) => SaveDeviceToken(token).Succeeds().Forget();

    private static Task SaveDeviceToken(string token) =>
        CloudServicesManager.Db.Merge(UserDataManager.Instance.UserPath, new() { ["NotificationTokens"] = new[] { token } });

    private void OnMessageReceived(PushMessage message) => StartRoutine(async _ =>
    {
        var recipient = userId;
        if (!string.IsNullOrEmpty(message.Body)) ShowBanner(message.Body);
        await WhileAlive(ReadNew());
        if (recipient == userId) MessageListed?.Invoke();
    });

    // The messages sent while the connection was lost never arrive, so the list tells what they would have said.
    private void OnReconnected() => StartRoutine(async _ =>
    {
        var recipient = userId;
        var added = await WhileAlive(ReadNew());
        if (recipient != userId || added is not [.., var newest]) return;
        ShowBanner(newest.Text);
        MessageListed?.Invoke();
    });

    /// <returns>The entries that it appended; none when the read failed.</returns>
    private async Task<List<NotificationData>> ReadNew()
    {
        var path = ListPath;
        if (await CloudServicesManager.Db.Get(path).OrNull() is not { } stored || path != ListPath) return [];
        return StoreNotifications(stored.Fields.List(ListField, FieldValue.ToMap));
    }

    /// <returns>The entries that it appended: a re-read only adds, and keeps out what the reader removed.</returns>
    private List<NotificationData> StoreNotifications(IEnumerable<IReadOnlyDictionary<string, object?>> stored)
    {
        var added = new List<NotificationData>();
        foreach (var entry in stored.Select(fields => new NotificationData(fields)))
        {
            if (NotificationExists(entry) || removedIds.Contains(entry.NotificationId)) continue;
            notifications.Add(entry);
            added.Add(entry);
        }

        return added;
    }

    private bool NotificationExists(NotificationData entry) =>
        notifications.Exists(listed => listed.NotificationId == entry.NotificationId);
}
