/*
 * Shows one message at a time: ShowNotification sets the text and starts the slide, which hides
 * the banner at its end. IsVisible doubles as the busy mark, so a message that arrives before then
 * is dropped, not queued.
 */
namespace Quillnest.Community;

/// <summary>The banner that slides in from the top edge with one message and leaves by itself.</summary>
public sealed partial class InAppNotification : Component
{
    private const double SlideSeconds = 0.5;
    private const double StaySeconds = 2;
    private const double Clearance = 100;

    public InAppNotification() => InitializeComponent();

    public void ShowNotification(string notificationBody)
    {
        if (IsVisible) return;
        (bodyLabel.Text, IsVisible) = (notificationBody, true);
        // The slide starts from Bounds.Height, which must already fit the new text; a banner 80
        // high starts at an offset of 180.
        UpdateLayout();
        SlideInAndOut().Forget();
    }

    private async Task SlideInAndOut()
    {
        var outOfSight = this.LocalY = Bounds.Height + Clearance;
        await Tweens.MoveY(this, 0, SlideSeconds);
        await WaitRealtime(StaySeconds);
        await Tweens.MoveY(this, outOfSight, SlideSeconds);
        IsVisible = false;
    }
}
