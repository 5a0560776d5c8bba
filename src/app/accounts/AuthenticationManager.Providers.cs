/*
 * Takes a reader from a provider's login to an account in two steps. A credential method waits for
 * the grant through `Authorize` and keeps the method and credential in the class's shared fields.
 * The caller then passes the credential either to a method that ends in `LinkOrSignIn`, which
 * attaches it to the current account, or to one that ends in `SignIn`, which switches accounts.
 * `Link` writes whatever `registrationInfo` declares at that moment, so that data must be filled
 * in beforehand.
 */
using System.Security.Cryptography;
using System.Text;
using Quillnest.Protocol;
using LoginType = Quillnest.Core.AnalyticsManager.LoginType;

namespace Quillnest.Accounts;

// Google, Facebook and Apple. A credential step that gives null has told the reader why and raised ExitAuthEvent.
public sealed partial class AuthenticationManager
{
    /// <summary>
    /// With 64 characters to draw from, each carries 6 bits, so 32 of them give 192 random bits.
    /// </summary>
    private const int NonceLength = 32;
    private const string NonceAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz-_";
    private const string EmailPermission = "email";

    public async Task<Credential?> GetGoogleCredential()
    {
        registrationInfo.Method = ProviderIds.Google;
        if (await Authorize(Services.Cloud.Google.Authorize([EmailPermission])) is not { } grant) return null;
        currentEmail = grant.Email;
        return credentials = grant.ToCredential();
    }

    public async Task<Credential?> GetFacebookCredential() => GetFacebookCredentialCallback(
        await Authorize(Services.Cloud.Facebook.Authorize(["public_profile", EmailPermission])));

    public async Task<Credential?> GetAppleCredential()
    {
        registrationInfo.Method = ProviderIds.Apple;
        var rawNonce = GenerateRandomString(NonceLength);
        // Apple is given only the hash, while the credential carries the raw nonce, so the token
        // can be matched to this login by hashing the nonce again.
        var login = Services.Cloud.Apple.Authorize(["name", EmailPermission], GenerateSHA256NonceFromRawNonce(rawNonce));
        return await Authorize(login) is { } grant ? credentials = grant.ToCredential(rawNonce) : null;
    }

    public Task<bool> LoginWithGoogleLatest(Credential credential) => LinkOrSignIn(credential, LoginType.Google);

    public Task<bool> LoginWithFacebookLatest(Credential credential) => LinkOrSignIn(credential, LoginType.Facebook);

    public Task<bool> RegisterWithApple(Credential credential) => LinkOrSignIn(credential, LoginType.Apple);

    public Task<bool> SignInWithGoogle(Credential credential) => SignIn(credential, LoginType.Google);

    public Task<bool> SignInWithFacebook(Credential credential) => SignIn(credential, LoginType.Facebook);

    public Task<bool> SignInWithApple(Credential credential) => SignIn(credential, LoginType.Apple);

    private static string GenerateRandomString(int length) => length > 0
        ? RandomNumberGenerator.GetString(NonceAlphabet, length)
        : throw new ArgumentOutOfRangeException(nameof(length), "Expected nonce to have positive length");

    private static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    private static void PromptCancelled() => Prompts.Failure("Giriş işlemin iptal edildi.", "Bilgi");

    /// <summary>
    /// Null from the provider means the reader cancelled, which gets its own prompt; a
    /// `CloudException` is logged and explained by `Failed`. Both then raise the exit event and
    /// return null, so callers need only pass the null on.
    /// </summary>
    private static async Task<SocialGrant?> Authorize(Task<SocialGrant?> login)
    {
        try
        {
            if (await login is { } grant) return grant;
            PromptCancelled();
        }
        catch (CloudException error)
        {
            Failed(LoginError, error);
        }

        RaiseExitAuth();
        return null;
    }

    private Credential? GetFacebookCredentialCallback(SocialGrant? grant)
    {
        registrationInfo.Method = ProviderIds.Facebook;
        // The method is recorded even for a login that gave nothing, as in the Google and Apple
        // steps.
        if (grant is null) return null;
        currentEmail = grant.Permissions.Contains(EmailPermission) ? grant.UserId : "";
        return credentials = grant.ToCredential();
    }

    /// <summary>
    /// A guest is linked directly; a reader who is already signed up is logged out first, and
    /// nothing is linked if that fails. True means the credential was linked or signed in, even if
    /// the registration still has to be completed.
    /// </summary>
    private async Task<bool> LinkOrSignIn(Credential credential, LoginType loginType)
    {
        // An account whose registration broke off after the link is kept: linking it again finishes that.
        if (!Users.CurrentUser.Anonymous && !await LogOutUser())
        {
            Prompts.Failure();
            return false;
        }

        try
        {
            await Link(credential, loginType);
        }
        catch (CloudException error) when (error.Code == ErrorCodes.CredentialInUse)
        {
            // After any other failure a sign-in would open a new account and leave the reader's progress behind.
            if (!await SignIn(credential, loginType)) return false;
        }
        catch (CloudException error) when (error.Code == ErrorCodes.EmailInUse && loginType == LoginType.Facebook)
        {
            Log.Error(RegistrationError + "Email already in use by another account.");
            Prompts.Failure(
                "Bu Facebook hesabının e-posta adresi başka bir giriş yöntemiyle kayıtlı. O yöntemle giriş yapabilirsin.", "Bilgi");
            RaiseExitAuth();
            return false;
        }
        catch (CloudException error)
        {
            return Failed(RegistrationError, error);
        }

        // Reached after a link or a fallback sign-in, so it judges the user those steps loaded:
        // without an accepted privacy policy the registration form follows.
        if (Users.CurrentUser.PrivacyPolicy) RefreshProfilePage();
        else RaiseCompleteRegistration();
        return true;
    }

    private async Task Link(Credential credential, LoginType loginType)
    {
        // The link comes first because it gives the uid that the writes go to. The reload comes
        // last so that `Users.CurrentUser` reflects them; an error at any step leaves to the
        // caller's handlers.
        var account = await Auth.Link(credential);
        AnalyticsManager.Instance.SendLoginSuccessEvent(loginType);
        // Nothing declared means no write: the pattern needs at least one entry.
        if (registrationInfo.DeclaredData() is { Count: > 0 } declared) await Db.Update(Paths.User(account.Uid), declared);
        await SetUserAsSignedUp(account.Uid);
        await Users.UpdateUserDataFromServerAsync();
    }

    private async Task<bool> SignIn(Credential credential, LoginType loginType)
    {
        // `SwitchAccount` only logs a refusal when given no callback, so the reader is told here,
        // and `LinkOrSignIn` can return false without a second prompt.
        var signedIn = await SwitchAccount(credential, loginType);
        if (signedIn) RefreshProfilePage();
        else Prompts.Failure();
        return signedIn;
    }
}
