using Avalonia.Layout;

namespace Quillnest.Accounts;

/// <summary>The strip under the top bar that holds the two reminders. It has no height while neither is shown.</summary>
public sealed class AccountReminders : StackPanel
{
    private const double BarHeight = NavigationController.BarHeight;

    public AccountReminders()
    {
        (VerticalAlignment, Margin) = (VerticalAlignment.Top, new Thickness(0, BarHeight, 0, 0));
        Children.AddRange([new CompleteRegistrationReminder(), new EmailVerificationReminder()]);
    }

    /// <summary>Keeps a screen that lies between the bars below the reminders, for as long as it lives.</summary>
    public void KeepClear(Component screen)
    {
        screen.Listen(() => SizeChanged += Place, () => SizeChanged -= Place);
        Place(this, EventArgs.Empty);

        void Place(object? sender, EventArgs change) => screen.Margin = new Thickness(0, BarHeight + Bounds.Height, 0, BarHeight);
    }
}
