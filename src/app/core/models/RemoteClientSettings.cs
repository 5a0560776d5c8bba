namespace Quillnest.Models;

/// <summary>The settings that follow an account from device to device.</summary>
public sealed class RemoteClientSettings()
{
    public RemoteClientSettings(IReadOnlyDictionary<string, object?> fields) : this() =>
        ForumNotificationsEnabled = fields.FlagOrFalse("ForumNotificationsEnabled", absent: true);

    public bool ForumNotificationsEnabled { get; private set; } = true;

    public void TogglePushNotifications(bool enabled) => ForumNotificationsEnabled = enabled;
}
