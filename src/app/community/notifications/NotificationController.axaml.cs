/*
 * Shows one notification in a reusable list row. The list calls PrepareNotification whenever a row
 * takes an index, and the row keeps that entry and its list until the next call. Taps are wired
 * once, in the constructor, and read Entry when they fire, so they act on whatever the row shows
 * at that moment. Removal is handed to the list; opening the post is done here.
 */
using Avalonia.Automation;
using Material.Icons;
using Quillnest.ForumSystem;

namespace Quillnest.Community;

/// <summary>One row of the notification list. A tap opens the post that it is about.</summary>
public sealed partial class NotificationController : Component
{
    private NotificationListController? list;

    public NotificationController()
    {
        InitializeComponent();
        rowButton.OnTap(GoToRelatedContent);
        removeButton.Track(new DeleteNotificationButton());
        removeButton.OnTap(RemoveNotification);
    }

    public NotificationData Entry { get; private set; } = new(new Fields());

    public string? NotificationId => Entry.NotificationId;

    public DateTime Date => Entry.Date;

    /// <summary>
    /// Sets each visual anew, because a reused row still carries the previous entry's icon, badge
    /// class and date.
    /// </summary>
    public void PrepareNotification(NotificationData notification, NotificationListController owner)
    {
        (Entry, list) = (notification, owner);
        textLabel.Text = Entry.Text;
        icon.Kind = Entry.NotificationType switch
        {
            0 => MaterialIconKind.Heart,
            1 => MaterialIconKind.Reply,
            2 => MaterialIconKind.BookOpenPageVariant,
            _ => null,
        };
        iconBadge.IsVisible = icon.Kind is not null;
        iconBadge.Classes.Set("read", Entry.IsRead);
        (dateLabel.Text, dateLabel.IsVisible) = (Date.ToString("d MMMM yyyy, HH:mm", Turkish.Culture), Date != default);
        AutomationProperties.SetHelpText(removeButton, textLabel.Text);
    }

    /// <summary>The row grows with its text by itself; this only brings that about at once.</summary>
    public double ResizeNotificationHeight()
    {
        UpdateLayout();
        return Bounds.Height;
    }

    /// <summary>
    /// A row that has not been prepared has no list, so the tap completes at once.
    /// </summary>
    public Task RemoveNotification() => list?.RemoveNotification(this) ?? Task.CompletedTask;

    public async Task GoToRelatedContent()
    {
        SoundController.Click();
        AnalyticsManager.SendAFNotificationEvent(Entry.NotificationType);
        // An entry without a post still clicks and is counted, but leads nowhere.
        if (string.IsNullOrEmpty(Entry.PostId)) return;
        if (await WhileAlive(ForumManager.Instance.GetForumPostAsync(Entry.PostId).OrNull()) is { } post)
        {
            await NavigationController.Instance.OpenForumPost(post);
        }
    }
}
