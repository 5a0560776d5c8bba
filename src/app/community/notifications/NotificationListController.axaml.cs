namespace Quillnest.Community;

/// <summary>The notifications screen: the entries as they stood when it was opened.</summary>
public sealed partial class NotificationListController : Component
{
    private const double SlideSeconds = 0.75;
    private const double CloseGapSeconds = 0.2;

    private List<NotificationData> entries = [];
    private bool closing;

    public NotificationListController()
    {
        InitializeComponent();
        header.Back.OnTap(CloseNotifications);
        rows.UseCells(() => new NotificationController(), (row, index) => row.PrepareNotification(entries[index], this));
    }

    public void FillNotifications()
    {
        entries = [.. NotificationManager.Instance.Notifications];
        ShowEntries();
    }

    public async Task RemoveNotification(NotificationController row)
    {
        // The row may show another entry by the time the back end has answered.
        var (entry, height) = (row.Entry, row.Bounds.Height);
        if (!await WhileAlive(NotificationManager.Instance.RemoveNotification(row.NotificationId)))
        {
            PromptController.Instance.PromptSnack("Bir hata oluştu!", PromptType.Negative);
            return;
        }

        var index = entries.IndexOf(entry);
        if (index < 0) return;
        entries.RemoveAt(index);
        ShowEntries();
        foreach (var below in rows.Cells.Skip(index - rows.FirstIndex)) MoveNotificationUp(below, height);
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

    private void ShowEntries()
    {
        (rows.TotalCount, noNotificationSign.IsVisible) = (entries.Count, entries.Count == 0);
        rows.Refresh();
    }

    // The list closes the gap at once, so the row is put back where it was and glides from there.
    private void MoveNotificationUp(Control row, double gap)
    {
        row.LocalY = -gap;
        Tweens.MoveY(row, 0, CloseGapSeconds).Eased(Ease.OutSine);
    }
}
