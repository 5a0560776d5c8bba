namespace Quillnest.Community;

// PLACEHOLDER
public sealed partial class NotificationManager : Manager<NotificationManager>
{
    public Task Initialize() => Task.CompletedTask;
    public void ShowAdCooldownNotification(string message) { }
}
