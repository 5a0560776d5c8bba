using Material.Icons;

namespace Quillnest.Accounts;

/// <summary>Asks a registered reader who has not been through the wizard to finish it.</summary>
public sealed class CompleteRegistrationReminder : ReminderBanner
{
    public CompleteRegistrationReminder()
    {
        Icon = MaterialIconKind.AccountAlertOutline;
        (Message.Text, Action.Content) = ("Kaydın henüz tamamlanmadı.", "Profile git");
        Action.OnTap(RedirectToProfile);
    }

    protected override void OnStarted()
    {
        Log.Info("this started");
        var accounts = Accounts;
        Listen(
            () => accounts.OnRegistrationStatusCheck += OnRegistrationStatusCheck,
            () => accounts.OnRegistrationStatusCheck -= OnRegistrationStatusCheck);
        OnRegistrationStatusCheck();
    }

    // Loading a main-menu scene also removes the story list.
    private static void RedirectToProfile() => NavigationController.Instance.LoadProfileScene();

    private void OnRegistrationStatusCheck()
    {
        var user = UserDataManager.Instance.CurrentUser;
        Log.Info($"registration status check {user.Anonymous} {user.PrivacyPolicy}");
        IsVisible = !user.Anonymous && !user.PrivacyPolicy;
    }
}
