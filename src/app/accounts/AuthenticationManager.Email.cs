using Quillnest.Protocol;
using LoginType = Quillnest.Core.AnalyticsManager.LoginType;

namespace Quillnest.Accounts;

// E-mail accounts and the account's record. Each operation tells the reader of its own failure.
public sealed partial class AuthenticationManager
{
    private const string RegistrationError = "Error during registration: ";
    private const string LoginError = "Error during login: ";

    private static Database Db => CloudServicesManager.Db;

    public static string BetaUserName() => Users.CurrentUser.BetaUser ? Users.CurrentUser.Username : "";

    /// <summary>Whether another account has the name. Readers may keep their own, from the beta or an earlier attempt.</summary>
    /// <returns>Null when the name could not be checked.</returns>
    public static async Task<bool?> CheckIfUsernameExists(string username)
    {
        try
        {
            return (await Usernames.HoldersOf(username)).Exists(id => id != Users.CurrentUser.Uid);
        }
        catch (CloudException error)
        {
            Log.Error("CheckIfUsernameExists encountered an error: " + error.Message);
            Prompts.Failure(Usernames.NotChecked);
            return null;
        }
    }

    public static async Task SetUserAsSignedUp(string userId)
    {
        await Db.Merge(Paths.User(userId), new() { ["Anonymous"] = false });
        if (Users.CurrentUser.Uid == userId) Users.CurrentUser.Anonymous = false;
    }

    /// <summary>Every step can be repeated, the link included, so a registration that failed halfway is sent again.</summary>
    public async Task<bool> RegisterWithEmailAsync(RegistrationInfo info)
    {
        try
        {
            var account = await Auth.Link(new Credential(ProviderIds.Password, info.Email, info.Password));
            await Db.Update(Paths.User(account.Uid), new(info.DeclaredData()) { ["Email"] = info.Email });
            await SendVerificationMail();
            await SetUserAsSignedUp(account.Uid);
        }
        catch (CloudException error)
        {
            return Failed(RegistrationError, error);
        }

        info.Password = info.PasswordConfirmation = null;
        AnalyticsManager.Instance.SendLoginSuccessEvent(LoginType.Email);
        await Users.UpdateUserDataFromServerAsync();
        return true;
    }

    /// <param name="mustWait">Shows the reader on the panel how long to wait, when the back end holds sign-ins back.</param>
    public async Task<bool> LoginAsync(string email, string password, Action<string> mustWait)
    {
        TimeSpan? wait = null;
        var credential = new Credential(ProviderIds.Password, email, password);
        if (!await SwitchAccount(credential, LoginType.Email, error => wait = error.RetryAfter))
        {
            if (wait is { } time) mustWait(AccountErrors.SignInWait(time));
            else Prompts.Failure("Giriş başarısız.", "Bilgi");
            return false;
        }

        Scenes.Find<ProfileController>()?.ExitAuth();
        return true;
    }

    /// <summary>Writes the declared data of an account that is already linked.</summary>
    public async Task<bool> CompleteRegistrationDB()
    {
        var uid = Users.CurrentUser.Uid;
        try
        {
            await Db.Update(Paths.User(uid), new(registrationInfo.DeclaredData()) { ["Uid"] = uid, ["Anonymous"] = false });
        }
        catch (CloudException error)
        {
            return Failed(RegistrationError, error);
        }

        var loaded = await Users.UpdateUserDataFromServerAsync();
        if (loaded) shouldCompleteRegistration = false;
        else Prompts.Failure();
        RefreshProfilePage();
        CheckRegistrationCompletion();
        return loaded;
    }

    /// <summary>Drops the registration in progress, so that nothing of it is written by a later one.</summary>
    public void ForgetRegistration() => (registrationInfo, shouldCompleteRegistration) = (new(), false);

    public async Task<bool> ForgotPassword(string email)
    {
        try
        {
            await Auth.SendPasswordResetMail(email);
            return true;
        }
        catch (CloudException error)
        {
            Log.Error("Error sending password reset email: " + error.Message);
            Prompts.Failure(
                error.Code == ErrorCodes.NotFound ? "Bu adresle kayıtlı bir hesap yok." : AccountErrors.Explain(error));
            return false;
        }
    }

    /// <returns>Null when the address could not be checked.</returns>
    public async Task<bool?> CheckIfEmailExists(string email) => await ProvidersFor(email) is { } found ? found.Count > 0 : null;

    /// <inheritdoc cref="CheckIfEmailExists"/>
    public async Task<bool?> CheckIfEmailExistsWithGoogle(string email) =>
        (await ProvidersFor(email))?.Contains(ProviderIds.Google);

    public async Task<bool> SendEmailVerificationAgain()
    {
        try
        {
            await SendVerificationMail();
            return true;
        }
        catch (CloudException error)
        {
            return Failed("Error sending verification email: ", error);
        }
    }

    private static bool Failed(string logPrefix, CloudException error)
    {
        Log.Error(logPrefix + error.Message);
        Prompts.Failure(AccountErrors.Explain(error));
        return false;
    }

    private async Task SendVerificationMail()
    {
        await Auth.SendVerificationMail();
        verificationMailSent = verificationReminderOn = true;
        VerificationStatusChanged(false);
    }

    private async Task<IReadOnlyList<string>?> ProvidersFor(string email)
    {
        try
        {
            return await Auth.ProvidersFor(email);
        }
        catch (CloudException error)
        {
            Log.Error("FetchSignInMethodsForEmailAsync encountered an error: " + error.Message);
            Prompts.Failure(AccountErrors.Explain(error, "E-posta adresin kontrol edilemedi. Lütfen tekrar dene."));
            return null;
        }
    }

    /// <summary>Signs in and loads that account's user. Unless both succeed, the current account and its user stay.</summary>
    private async Task<bool> SwitchAccount(Credential credential, LoginType loginType, Action<CloudException>? refused = null)
    {
        try
        {
            if (!await SwitchOrStay(() => Auth.SignIn(credential, Users.UpdateUserDataFromServerAsync))) return false;
        }
        catch (CloudException error)
        {
            Log.Error(LoginError + error.Message);
            refused?.Invoke(error);
            return false;
        }

        // A provider's first sign-in gets a new document, which would show a registered reader as a guest.
        if (Users.CurrentUser.Anonymous) await SetUserAsSignedUp(Users.CurrentUser.Uid).Succeeds();
        (verificationMailSent, verificationReminderOn) = (false, NeedsVerification);
        AnalyticsManager.Instance.SendLoginSuccessEvent(loginType);
        return true;
    }
}
