namespace Quillnest.Community;

/// <summary>The notifications screen: the entries as they stood when it was opened.</summary>
public sealed partial class NotificationListController : Component
{
    private const double SlideSeconds = 0.75;
    private const double CloseGapSeconds = 0.2;

    private bool closing;

    public NotificationListController()
    {
        InitializeComponent();
        header.Back.OnTap(CloseNotifications);
    }

    public void FillNotifications()
    {
        foreach (var entry in NotificationManager.Instance.Notifications)
        {
            var row = new NotificationController();
            rows.Children.Add(row);
            row.PrepareNotification(entry, this);
        }

        noNotificationSign.IsVisible = rows.Children.Count == 0;
    }

    public async Task RemoveNotification(NotificationController row)
    {
        if (!await row.WhileAlive(NotificationManager.Instance.RemoveNotification(row.NotificationId)))
        {
            PromptController.Instance.PromptSnack("Bir hata oluştu!", PromptType.Negative);
            return;
        }

        foreach (var below in rows.Children.Skip(rows.Children.IndexOf(row) + 1)) MoveNotificationUp(below, row.Bounds.Height);
        row.Destroy();
        noNotificationSign.IsVisible = rows.Children.Count == 0;
    }

    public async Task CloseNotifications()
    {
        if (closing) return;
        closing = true;
        SoundController.Click();
        await SlidePanelDown();
        NavigationController.Instance.UnloadSecondaryScene();
    }

    public void SlidePanelUp() => Tweens.SlideUp(panel, SlideSeconds);

    public async Task SlidePanelDown()
    {
        NavigationController.Instance.InvokeOnSecondarySceneWillUnload();
        await Tweens.SlideDown(panel, SlideSeconds);
    }

    protected override void OnStarted()
    {
        FillNotifications();
        SlidePanelUp();
    }

    // The layout closes the gap at once, so the row is put back where it was and glides from there.
    private void MoveNotificationUp(Control row, double gap)
    {
        row.LocalY -= gap;
        Tweens.MoveY(row, 0, CloseGapSeconds).Eased(Ease.OutSine);
    }
}
