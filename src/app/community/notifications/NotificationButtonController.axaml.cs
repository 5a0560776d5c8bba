namespace Quillnest.Community;

/// <summary>The bell. Its badge shows the length of the list when a message arrives, until the list is opened.</summary>
public sealed partial class NotificationButtonController : Component
{
    private const int HighestCount = 9;

    public NotificationButtonController()
    {
        InitializeComponent();
        bell.OnTap(ClearAllBells);
    }

    public void EnableNotificationIndicator() => notificationIndicator.IsVisible = true;

    public void DisableNotificationIndicator() => notificationIndicator.IsVisible = false;

    protected override void OnCreated()
    {
        var manager = NotificationManager.Instance;
        Listen(() => manager.MessageListed += ShowCount, () => manager.MessageListed -= ShowCount);
        Listen(() => manager.AccountChanged += DisableNotificationIndicator,
            () => manager.AccountChanged -= DisableNotificationIndicator);
    }

    // The top bar and the floating buttons each have a bell, and they take turns in one place.
    private static void ClearAllBells()
    {
        foreach (var button in Stage.Current.FindChildren<NotificationButtonController>()) button.DisableNotificationIndicator();
    }

    private void ShowCount()
    {
        countLabel.Text = NotificationManager.Instance.Notifications.Count switch
        {
            // The list could not be read, but something has arrived.
            0 => "",
            > HighestCount => "9+",
            var count => count.ToText(),
        };
        EnableNotificationIndicator();
    }
}
