using System.Globalization;

namespace Quillnest.ForumSystem;

/// <summary>Counts down the user's suspension while it is shown, and hides itself at the end.</summary>
public sealed partial class ForumSuspensionController : Component
{
    public ForumSuspensionController() => InitializeComponent();

    public event Action? Ended;

    protected override void OnEnabled() => StartRoutine(async routine =>
    {
        var suspendedTill = UserDataManager.Instance.CurrentUser.SuspendedTill.ToUniversalTime();
        while (suspendedTill - Clock.UtcNow is { Ticks: > 0 } remaining)
        {
            countdownLabel.Text = remaining.ToString(@"dd\:hh\:mm\:ss", CultureInfo.InvariantCulture);

            // Sleeps until the seconds change.
            await WaitRealtime((remaining.Milliseconds + 1) / 1000.0, routine);
        }

        IsVisible = false;
        Ended?.Invoke();
    });

    protected override void OnDisabled() => StopAllRoutines();
}
