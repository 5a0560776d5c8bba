using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>
/// The account. Every reader starts with an anonymous one; registering links a credential to it, so that its id and data stay.
/// </summary>
public sealed partial class AuthenticationManager : Manager<AuthenticationManager>
{
    public RegistrationInfo registrationInfo = new();
    public Credential? credentials;
    public string? currentEmail;
    public bool shouldCompleteRegistration;
    public bool verificationMailSent;
    public bool verificationReminderOn;
    public bool authChangedGemsNotChecked = true;

    private bool following;
    private bool initiated;

    public delegate void AuthenticationManagerDelegate();

    /// <param name="status">True when the address is verified or there is none to verify.</param>
    public delegate void VerificationStatusChangedEventHandler(bool status);

    public delegate void RegistrationStatusCheckHandler();

    /// <summary>Raised when the signed-in account still has to go through the registration wizard.</summary>
    public static event Action? CompleteRegistrationEvent;

    /// <summary>Raised when a provider's sign-in was cancelled or failed.</summary>
    public static event Action? ExitAuthEvent;

    /// <summary>Raised after start-up found no account and signed in anonymously.</summary>
    public event AuthenticationManagerDelegate? OnAuthChange;

    public event VerificationStatusChangedEventHandler? OnVerificationStatusChanged;

    public event RegistrationStatusCheckHandler? OnRegistrationStatusCheck;

    public AuthClient Auth => Services.Cloud.Auth;

    public AccountInfo? User { get; private set; }

    /// <summary>Facebook does not vouch for an address, and its accounts are not asked to verify one.</summary>
    public bool NeedsVerification =>
        User is { IsEmailVerified: false, IsAnonymous: false } && !User.Providers.Contains(ProviderIds.Facebook);

    private static UserDataManager Users => UserDataManager.Instance;

    public async Task<bool> CheckAuthentication(Action<string> onStatusChange)
    {
        onStatusChange("Kimlik doğrulanıyor");
        InitiateFbSdk();
        FollowAuthState();
        Auth.Restore();
        AuthStateChanged();
        if (Auth.CurrentUser is not null) return true;

        var signedIn = await SignInAnonymously();
        OnAuthChange?.Invoke();
        return signedIn;
    }

    /// <summary>
    /// Refreshes <see cref="User"/>. An account that was signed out while the app was closed gives way to a new one.
    /// </summary>
    public async Task ReloadUser()
    {
        try
        {
            await Auth.Reload();
        }
        catch (CloudException error) when (error.Code == ErrorCodes.Unauthenticated)
        {
            if (!await SignInAnonymously()) throw;
        }
    }

    /// <summary>
    /// Replaces the current account with a new one and its document. On failure the current account, if any, stays.
    /// </summary>
    public async Task<bool> SignInAnonymously()
    {
        try
        {
            if (await SwitchOrStay(() => Auth.SignInAnonymously(() => Users.CreateAnonymousUser(Auth.CurrentUser!.Uid))))
            {
                AnalyticsManager.Instance.SendLoginSuccessEvent(AnalyticsManager.LoginType.Anonymous);
                return true;
            }
        }
        catch (CloudException error)
        {
            Log.Error("SignInAnonymouslyAsync encountered an error: " + error.Message);
        }

        return false;
    }

    public async Task<bool> LogOutUser()
    {
        if (Auth.CurrentUser is { IsAnonymous: true }) return true;
        if (!await SignInAnonymously()) return false;

        // What one person declared must not be written into the next one's account. The method belongs to a flow under way.
        registrationInfo = new RegistrationInfo { Method = registrationInfo.Method };
        shouldCompleteRegistration = verificationMailSent = false;
        return true;
    }

    public bool IsSignedIn() => Auth.CurrentUser is { IsAnonymous: false };

    public void InitiateFbSdk()
    {
        if (initiated) Services.Cloud.Facebook.Start();
        else Services.Cloud.Facebook.Start(InitCallback, OnHideApp);
    }

    public void VerificationStatusChanged(bool status) => OnVerificationStatusChanged?.Invoke(status);

    public void CheckRegistrationCompletion() => OnRegistrationStatusCheck?.Invoke();

    protected override void OnResumed() => CheckVerification();

    private void InitCallback() => initiated = true;

    private static void OnHideApp(bool isGameShown) => Clock.TimeScale = isGameShown ? 1 : 0;

    private static void RaiseCompleteRegistration() => CompleteRegistrationEvent?.Invoke();

    private static void RaiseExitAuth() => ExitAuthEvent?.Invoke();

    // The auth client goes back to the previous account when its user cannot be loaded, and so must the user shown.
    private async Task<bool> SwitchOrStay(Func<Task<bool>> signIn)
    {
        var previous = Users.HasUser ? Users.CurrentUser : null;
        if (await signIn()) return true;
        if (previous is not null && previous != Users.CurrentUser && previous.Uid == User?.Uid) Users.CurrentUser = previous;
        return false;
    }

    private void FollowAuthState()
    {
        if (following) return;
        following = true;
        var auth = Auth;
        Listen(() => auth.StateChanged += AuthStateChanged, () => auth.StateChanged -= AuthStateChanged);
        Listen(() => auth.SessionEnded += OnSessionEnded, () => auth.SessionEnded -= OnSessionEnded);
    }

    private void AuthStateChanged()
    {
        authChangedGemsNotChecked = true;
        if (ReferenceEquals(User, Auth.CurrentUser)) return;
        User = Auth.CurrentUser;
        if (User is not null && Services.Cloud.Facebook.CurrentGrant is not null) RefreshProfilePage();

        // A mail can be acted on inside the window, in which case the app never leaves the foreground.
        CheckVerification();
    }

    private void CheckVerification()
    {
        if (!(verificationMailSent || verificationReminderOn) || User is not { IsEmailVerified: true }) return;
        verificationMailSent = verificationReminderOn = false;
        VerificationStatusChanged(true);
    }

    // A password reset signs the account out everywhere, and the app cannot go on without one. Start-up sees to this itself.
    private void OnSessionEnded()
    {
        if (Users.HasUser) StartOverAnonymously().Forget();
    }

    private async Task StartOverAnonymously()
    {
        const double retrySeconds = 5;
        while (Auth.CurrentUser is null && !await LogOutUser()) await WaitRealtime(retrySeconds);
        verificationMailSent = verificationReminderOn = false;
        VerificationStatusChanged(true);
        CheckRegistrationCompletion();

        // An open wizard would go on to write into the guest's account.
        Scenes.Find<ProfileController>()?.ExitAuth();
        Scenes.Find<SettingsController>()?.SetupSettingsPanel();
        Prompts.Failure("Oturumun kapandı. Kaldığın yerden devam etmek için profilinden yeniden giriş yap.", "Bilgi");
    }

    private static void RefreshProfilePage() => Scenes.Find<ProfileController>()?.PopulateProfileWithUser(Users.CurrentUser);
}
