namespace Quillnest.Shell;

/// <summary>What the stand-in ad service shows in place of a video: a poster and a countdown that can be cut short.</summary>
public sealed partial class StandInAdSheet : Manager<StandInAdSheet>
{
    private Action? onClick;
    private bool closedEarly;

    public StandInAdSheet()
    {
        InitializeComponent();
        poster.OnTap(() => onClick?.Invoke());
        closeButton.OnTap(() => closedEarly = true);
    }

    protected override void OnCreated()
    {
        var screens = Services.Cloud.StandIns;
        Listen(() => screens.ShowAd = Show, () => screens.ShowAd = null);
    }

    private async Task<bool> Show(AdPlacement placement, TimeSpan length, Action clicked)
    {
        var rewarded = placement.RewardAmount > 0;
        closeButton.Content = rewarded ? "Ödül Almadan Kapat" : "Kapat";
        (onClick, closedEarly, IsVisible) = (clicked, false, true);
        var end = Clock.RealTime + length.TotalSeconds;
        // With a length of 5 seconds and 4.2 left, the label says 5 and the bar stands at 0.16. A
        // length of zero skips the loop, so nothing is divided by it.
        while (!closedEarly && end - Clock.RealTime is > 0 and var left)
        {
            var seconds = ((int)Math.Ceiling(left)).ToText();
            countdownLabel.Text = rewarded
                ? $"{seconds} saniye sonra {placement.RewardAmount.ToText()} Elmas senin"
                : $"{seconds} saniye sonra kapanacak";
            progress.Value = 1 - (left / length.TotalSeconds);
            await NextFrame();
        }

        IsVisible = false;
        return !closedEarly;
    }
}
