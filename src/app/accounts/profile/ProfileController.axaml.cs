/*
 * Switches the page between a guest's invitation and a registered reader's card, and opens the
 * account panels laid over it. PopulateProfileWithUser redraws the page from a user document;
 * start-up, ExitAuth and a failed avatar save go through it, as does the authentication manager
 * when the account changes. A provider sign-in runs in two steps, credential and then account, and
 * after it ExitAuth closes the panels, for Google only once the privacy policy is accepted.
 */
using Quillnest.ProfileCreationSystem;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>The profile page: a guest's invitation or a registered reader's card, and the account panels.</summary>
public sealed partial class ProfileController : Component
{
    public ProfileController()
    {
        InitializeComponent();
        settingsButton.OnTap(OpenSettings);
        registerButton.OnTap(OpenRegisterPanel);
        loginButton.OnTap(OpenLoginPanel);
        avatarImage.OnTap(OpenAvatarList);
        completeRegistrationBtn.OnTap(authPanel.CompleteRegistration);
        avatarList.Accepted += SelectAvatar;

        // The page lies between the bars; its panels fill the stage, and lift the page over the bars while one is open.
        overlays.Bind(MarginProperty, this.GetObservable(MarginProperty, margin => margin * -1));
        foreach (var overlay in overlays.Children)
        {
            overlay.PropertyChanged += (_, change) =>
            {
                if (change.Property != IsVisibleProperty) return;
                // Looks at all the panels and not just the one that changed: when one gives way to
                // another, hiding the first must not lower the page under the second.
                ZIndex = overlays.Children.Any(panel => panel.IsVisible) ? SortingOrder.AccountPanels : SortingOrder.MenuScene;
            };
        }
    }

    private static AuthenticationManager Accounts => AuthenticationManager.Instance;

    private static User CurrentUser => UserDataManager.Instance.CurrentUser;

    public static void OpenSettings()
    {
        if (SettingsController.SettingsOpen) return;
        AnalyticsManager.Instance.SendButtonClickEvent(ButtonType.Settings);
        NavigationController.Instance.LoadSettingsScene();
    }

    public void PopulateProfileWithUser(User user)
    {
        Accounts.CheckRegistrationCompletion();
        waitingMail.Refresh();
        PrepareProfileLayout(user.Anonymous);
        if (user.Anonymous) return;

        var inventory = InventoryManager.Instance;
        // Clears the old picture first, because the list may arrive later. The callback reads
        // CurrentUser again, so the avatar is that of the account present at that moment.
        avatarImage.Show(null);
        inventory.GetAvatarDataList(() => avatarImage.Show(inventory.GetAvatar(CurrentUser.AvatarId)));
        completeRegistrationBtn.IsVisible = !user.PrivacyPolicy;
        username.Text = "@" + user.Username;
        karma.Text = user.Karma.ToText();
    }

    public void OpenRegisterPanel() => authPanel.Show(AuthEmail.Form.Register);

    public void OpenLoginPanel() => authPanel.Show(AuthEmail.Form.Login);

    public void OpenForgotPasswordPanel() => authPanel.Show(AuthEmail.Form.ForgotPassword);

    public void OpenDeclaredDataPanel()
    {
        // An existing panel is kept with what it holds; ExitAuth drops it, so the next opening
        // after that builds a new one.
        declaredDataPanel.Content ??= new DeclaredDataController();
        (declaredDataPanel.IsVisible, authPanel.IsVisible) = (true, false);
    }

    public void ExitAuth()
    {
        (declaredDataPanel.Content, declaredDataPanel.IsVisible, authPanel.IsVisible) = (null, false, false);
        // False goes out just for a registered account whose address is unverified; having no
        // account counts as true.
        Accounts.VerificationStatusChanged(Accounts.User is not { IsAnonymous: false, IsEmailVerified: false });
        PopulateProfileWithUser(CurrentUser);
    }

    public async Task LoginWithGoogle()
    {
        await SignIn(Accounts.GetGoogleCredential, Accounts.LoginWithGoogleLatest);

        // Google's button also registers, and a new account is in the wizard by now.
        if (CurrentUser.PrivacyPolicy) ExitAuth();
    }

    public async Task LoginWithFacebook()
    {
        await SignIn(Accounts.GetFacebookCredential, Accounts.SignInWithFacebook);
        // SignIn does not report its outcome, so the panels also close after a null credential.
        ExitAuth();
    }

    public async Task LoginWithApple()
    {
        await SignIn(Accounts.GetAppleCredential, Accounts.SignInWithApple);
        ExitAuth();
    }

    public void OpenAvatarList()
    {
        if (CurrentUser.Anonymous) return;
        SoundController.Click();
        avatarList.IsVisible = true;
    }

    public void SelectAvatar(AvatarData avatar)
    {
        // The choice is shown before it is saved; SaveAvatar redraws the page if the save fails.
        avatarImage.Show(avatar);
        DeclaredDataController.Live?.SetAvatar(avatar);
        SaveAvatar(avatar).Forget();
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep a disabled page reachable and still
    /// reacting.
    /// </summary>
    protected override void OnEnabled() => AuthenticationManager.ExitAuthEvent += ExitAuth;

    protected override void OnDisabled() => AuthenticationManager.ExitAuthEvent -= ExitAuth;

    protected override void OnStarted() => PopulateProfileWithUser(CurrentUser);

    private void PrepareProfileLayout(bool anonymous) =>
        (anonUserPanel.IsVisible, loggedInUserPanel.IsVisible) = (anonymous, !anonymous);

    /// <summary>
    /// A null credential ends the sign-in here, before the account step is started.
    /// </summary>
    private async Task SignIn(Func<Task<Credential?>> credentialStep, Func<Credential, Task<bool>> accountStep)
    {
        SoundController.Click();
        if (await WhileAlive(credentialStep()) is { } credential) await WhileAlive(accountStep(credential));
    }

    private async Task SaveAvatar(AvatarData avatar)
    {
        if (await WhileAlive(UserDataManager.Instance.ChangeUserDetails(new(avatar)))) return;
        Prompts.Failure("Avatarın kaydedilemedi. Lütfen tekrar dene.");
        PopulateProfileWithUser(CurrentUser);
    }
}
