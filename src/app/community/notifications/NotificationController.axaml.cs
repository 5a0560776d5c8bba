using Avalonia.Automation;
using Material.Icons;

namespace Quillnest.Community;

/// <summary>One row of the notification list. A tap opens the post that it is about.</summary>
public sealed partial class NotificationController : Component
{
    private NotificationData entry = new(new Fields());
    private NotificationListController? list;

    public NotificationController()
    {
        InitializeComponent();
        rowButton.OnTap(GoToRelatedContent);
        removeButton.Track(new DeleteNotificationButton());
        removeButton.OnTap(RemoveNotification);
    }

    public string? NotificationId => entry.NotificationId;

    public DateTime Date => entry.Date;

    public void PrepareNotification(NotificationData notification, NotificationListController owner)
    {
        (entry, list) = (notification, owner);
        (textLabel.Text, icon.Kind) = entry.NotificationType switch
        {
            0 => (entry.Keyword + " yorumunuzu beğendi.", MaterialIconKind.Heart),
            1 => (entry.Keyword + " size cevap verdi.", MaterialIconKind.Reply),
            2 => ("Yeni bölüm: " + entry.Keyword, MaterialIconKind.BookOpenPageVariant),
            _ => (textLabel.Text, (MaterialIconKind?)null),
        };
        iconBadge.IsVisible = icon.Kind is not null;
        iconBadge.Classes.Set("read", entry.IsRead);
        (dateLabel.Text, dateLabel.IsVisible) = (Date.ToString("d MMMM yyyy, HH:mm", Turkish.Culture), Date != default);
        AutomationProperties.SetHelpText(removeButton, textLabel.Text);
    }

    /// <summary>The row grows with its text by itself; this only brings that about at once.</summary>
    public double ResizeNotificationHeight()
    {
        UpdateLayout();
        return Bounds.Height;
    }

    public Task RemoveNotification() => list?.RemoveNotification(this) ?? Task.CompletedTask;

    public async Task GoToRelatedContent()
    {
        SoundController.Click();
        AnalyticsManager.SendAFNotificationEvent(entry.NotificationType);
        if (string.IsNullOrEmpty(entry.PostId)) return;
        var read = CloudServicesManager.Db.Get($"Posts/{entry.PostId}");
        if (await WhileAlive(read.Succeeds()) && await read is { Exists: true } post)
        {
            await NavigationController.Instance.OpenForumPost(new ForumPostData(post.Fields, post.Id));
        }
    }
}
