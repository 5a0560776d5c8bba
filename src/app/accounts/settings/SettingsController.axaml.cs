using Quillnest.Community;

namespace Quillnest.Accounts;

/// <summary>The settings panel, which slides in over the profile page. Closing it saves the account's settings.</summary>
public sealed partial class SettingsController : Component
{
    private const double SlideSeconds = 0.5;

    public SettingsController()
    {
        InitializeComponent();
        header.Back.OnTap(() => busy.Run(CloseSettings, spinner: false));
        menuSfxToggle.OnTap(ToggleMenuSfx);
        menuSfxToggle.Track(new SfxToggleButton());
        pushNotificationsToggle.OnTap(ToggleForumNotifications);
        pushNotificationsToggle.Track(new PushNotificationToggleButton());
        darkModeToggle.OnTap(ToggleDarkMode);
        testModeToggle.OnTap(() => ToggleTestMode(testModeToggle.IsChecked == true));
        registerWithEmail.OnTap(() => busy.Run(RegisterWithEmail, spinner: false));
        loginWithEmail.OnTap(() => busy.Run(LoginWithEmail, spinner: false));
        logoutButton.OnTap(() => busy.Run(LogOut));
        feedbackButton.OnTap(OpenFeedbackPanel);
        feedbackButton.Track(new MenuFeedbackButton());
        privacyButton.OnTap(OpenPrivacyPolicy);
        termsButton.OnTap(OpenTermsOfUse);
    }

    public static bool SettingsOpen => Scenes.Find<SettingsController>() is not null;

    private static ClientSettings Settings => ClientSettingsManager.Instance.ClientSettings;

    private static ProfileController? Profile => Scenes.Find<ProfileController>();

    public void SetupSettingsPanel()
    {
        var user = UserDataManager.Instance.CurrentUser;
        (testModeToggle.IsVisible, testModeToggle.IsChecked) = (GameManager.Instance.testBuild, GameManager.Instance.TestMode);
        logoutButton.IsVisible = !user.Anonymous;
        registerWithEmail.IsVisible = loginWithEmail.IsVisible = user.Anonymous;
        pushNotificationsToggle.IsChecked = Settings.ForumNotificationsEnabled;
        darkModeToggle.IsChecked = Settings.DarkMode;
        menuSfxToggle.IsChecked = Settings.MenuSfxEnabled;
        (userIdText.Text, versionText.Text) = (user.Uid, AppSettings.Version);
    }

    protected override void OnStarted()
    {
        SetupSettingsPanel();
        SlidePanelIn();
        ShowStoredSettings().Forget();
    }

    /// <summary>Another device may have changed the account's settings since this one read them.</summary>
    private async Task ShowStoredSettings()
    {
        var uid = UserDataManager.Instance.CurrentUser.Uid;
        var user = await WhileAlive(CloudServicesManager.Db.Get(Paths.User(uid)).OrNull());
        if (user?.Fields.Map("RemoteClientSettings") is not { } remote || UserDataManager.Instance.CurrentUser.Uid != uid) return;
        Settings.TakeStored(remote);
        pushNotificationsToggle.IsChecked = Settings.ForumNotificationsEnabled;
    }

    private static void ToggleTestMode(bool on) => GameManager.Instance.TestMode = on;

    private static void OpenPrivacyPolicy() => OpenPage(ClientSettingsManager.Instance.PrivacyPolicyUriAndroid);

    private static void OpenTermsOfUse() => OpenPage(ClientSettingsManager.Instance.TermsOfUseUriAndroid);

    private static void OpenPage(string address)
    {
        SoundController.Click();
        Services.Device.OpenUrl(address);
    }

    private static void OpenFeedbackPanel()
    {
        SoundController.Click();
        Scenes.Find<FeedbackPanelController>()?.Open();
    }

    private static void Apply(Switch toggle, Action<bool> change)
    {
        SoundController.Click();
        change(toggle.IsChecked == true);
    }

    private void ToggleMenuSfx() => Apply(menuSfxToggle, Settings.ChangeMenuSfxStatus);

    private void ToggleForumNotifications() => Apply(pushNotificationsToggle, Settings.ChangeForumNotificationsStatus);

    private void ToggleDarkMode() => Apply(darkModeToggle, Settings.ChangeDarkMode);

    // The forms belong to the profile page, which this panel uncovers by leaving.
    private Task RegisterWithEmail()
    {
        Profile?.OpenRegisterPanel();
        return Leave();
    }

    private Task LoginWithEmail()
    {
        Profile?.OpenLoginPanel();
        return Leave();
    }

    private async Task LogOut()
    {
        var (accounts, users) = (AuthenticationManager.Instance, UserDataManager.Instance);
        SoundController.Click();

        // The close that would have saved this comes too late for the account that is leaving.
        if (Settings.RemoteChangesWaiting) SaveRemoteSettingChanges();
        if (!await accounts.LogOutUser())
        {
            Prompts.Failure();
            return;
        }

        SetupSettingsPanel();
        var loaded = await accounts.ReloadUser().Succeeds() && await users.GetUserDataFromServerAsync(_ => { });
        (accounts.verificationReminderOn, accounts.authChangedGemsNotChecked) = (accounts.NeedsVerification, true);
        accounts.VerificationStatusChanged(false);
        Profile?.PopulateProfileWithUser(users.CurrentUser);
        if (loaded) await CloseSettings();
        else Services.Cloud.Crashes.Record(new InvalidOperationException("Failed to fetch the user data from the database."));
    }

    private Task CloseSettings()
    {
        SoundController.Click();
        return Leave();
    }

    private async Task Leave()
    {
        Lifetime.ThrowIfCancellationRequested();
        SaveRemoteSettingChanges();
        await SlidePanelOut();
        NavigationController.Instance.UnloadSecondaryScene();
    }

    private void SaveRemoteSettingChanges()
    {
        Settings.ChangeForumNotificationsStatus(pushNotificationsToggle.IsChecked == true);
        Settings.SaveRemoteUserSettingsAsync().Forget();
    }

    private void SlidePanelIn()
    {
        settingsPanel.LocalX = -settingsPanel.Bounds.Width;
        Tweens.MoveX(settingsPanel, 0, SlideSeconds);
    }

    private async Task SlidePanelOut()
    {
        NavigationController.Instance.InvokeOnSecondarySceneWillUnload();
        await Tweens.MoveX(settingsPanel, -settingsPanel.Bounds.Width, SlideSeconds);
    }
}
