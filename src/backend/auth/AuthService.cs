/*
 * Proves who a caller is and turns that into an account and a session. Credentials of other
 * providers are verified by StandInProviders and found again through a document that maps the
 * identity to a uid; passwords are matched against the hash on the account. The slow checks run
 * before the write transaction, so whatever they relied on is read again inside it. A Refusal
 * thrown there undoes all of its writes.
 */
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>Creating accounts, linking credentials to them, and signing in and out.</summary>
internal sealed class AuthService(Database database, StandInProviders providers, FailedSignIns failures)
{
    public static Refusal InvalidCredential() =>
        new(401, ErrorCodes.InvalidCredential, "The credential is wrong or has expired.");

    public Task<SessionReply> SignInAnonymouslyAsync() => database.WriteAsync(async transaction =>
    {
        // No providers makes the account anonymous. It can gain some later through LinkAsync,
        // keeping its uid.
        var account = new Account(Secrets.NewId(), []);
        await account.SaveAsync(transaction);
        return await Sessions.OpenAsync(transaction, account);
    });

    public async Task<SessionReply> SignInAsync(Credential credential)
    {
        if (credential.Provider == ProviderIds.Password) return await SignInWithPasswordAsync(credential);
        var identity = await providers.VerifyAsync(credential);
        return await database.WriteAsync(async transaction =>
        {
            // The first sign-in with an identity also registers it: the account, the identity's
            // document and the session are written together or not at all.
            var account = (await transaction.GetAsync(PathOf(identity))).Value("uid") is string uid
                ? await Account.GetAsync(transaction, uid)
                : await AddIdentityAsync(transaction, new Account(Secrets.NewId(), []), credential.Provider, identity);
            return await Sessions.OpenAsync(transaction, account, standIn: true);
        });
    }

    /// <summary>Linking the same credential again succeeds, so a registration whose reply was lost can be repeated.</summary>
    public async Task<AccountInfo> LinkAsync(Caller caller, Credential credential)
    {
        var uid = caller.Uid;
        if (credential.Provider == ProviderIds.Password) return (await LinkPasswordAsync(uid, credential)).Info;
        var identity = await providers.VerifyAsync(credential);
        return await database.WriteAsync(async transaction =>
        {
            var owner = (await transaction.GetAsync(PathOf(identity))).Value("uid") as string;
            var account = await Account.GetAsync(transaction, uid);
            // Three cases: no owner adds the identity, the caller as owner changes nothing on the
            // account, and another owner is a conflict. It is checked before the session is
            // marked.
            if (owner is not null && owner != uid)
                throw Refusal.Conflict(ErrorCodes.CredentialInUse, "The credential belongs to another account.");
            await Sessions.MarkStandInAsync(transaction, caller);
            return owner == uid
                ? account.Info
                : (await AddIdentityAsync(transaction, account, credential.Provider, identity)).Info;
        });
    }

    /// <summary>
    /// Read outside a transaction, so the result may be out of date by the time something is
    /// written.
    /// </summary>
    public async Task<Account> GetAsync(string uid) => Account.From(uid, await database.GetAsync(Paths.Account(uid)));

    public Task SignOutAsync(Caller caller) => database.WriteAsync(transaction => transaction.PutAsync(caller.SessionPath, null));

    /// <summary>
    /// An unknown address gives an empty list, not an error.
    /// </summary>
    public async Task<ProvidersReply> LookUpAsync(string email) =>
        new((await EmailAddresses.FindAccountAsync(database, email))?.Providers ?? []);

    private static string PathOf(StandInAccount identity) => $"_identities/{identity.Id}";

    /// <summary>
    /// The new provider goes last, and that order carries meaning, as the last one decides the
    /// posting gate: [password] linked with Facebook becomes [password, facebook].
    /// </summary>
    private static Account WithProvider(Account account, string provider) => account.Providers.Contains(provider)
        ? throw Refusal.Conflict(ErrorCodes.ProviderAlreadyLinked, "The account already has a credential of that provider.")
        : account with { Providers = [.. account.Providers, provider] };

    private static async Task<Account> AddIdentityAsync(
        Transaction transaction, Account account, string provider, StandInAccount identity)
    {
        account = WithProvider(account, provider);
        // An account that has an address keeps it, along with its verified state; the identity's
        // address is then ignored.
        if (account.Email is null)
        {
            await EmailAddresses.ClaimAsync(transaction, identity.Email, account.Uid);
            // Facebook does not vouch for the address it gives.
            account = account with { Email = identity.Email, IsEmailVerified = provider != ProviderIds.Facebook };
        }
        // This document is what later sign-ins and links look up, so it must be written in the
        // same transaction as the provider list.
        await transaction.PutAsync(PathOf(identity), new() { ["uid"] = account.Uid });
        await account.SaveAsync(transaction);
        return account;
    }

    private async Task<SessionReply> SignInWithPasswordAsync(Credential credential)
    {
        var found = await EmailAddresses.FindAccountAsync(database, credential.Email) ?? throw InvalidCredential();
        // Begin comes before the password is compared and Forgive only after a match, so a wrong
        // password leaves standing what Begin recorded.
        failures.Begin(found.Uid);
        if (!Passwords.Match(found.PasswordHash, credential.Password)) throw InvalidCredential();
        failures.Forgive(found.Uid);
        return await database.WriteAsync(async transaction =>
        {
            // A reset that came in between must not be survived by a token for the old password.
            var account = await Account.GetAsync(transaction, found.Uid);
            // Comparing the stored hashes shows whether the password was replaced, without
            // matching it again inside the transaction.
            return account.PasswordHash == found.PasswordHash
                ? await Sessions.OpenAsync(transaction, account)
                : throw InvalidCredential();
        });
    }

    private async Task<Account> LinkPasswordAsync(string uid, Credential credential)
    {
        // Normalized first, because it is compared with the stored address below.
        var email = EmailAddresses.Normalize(credential.Email);
        var current = await GetAsync(uid);
        // Makes a repeated registration succeed. The same address with a different password goes
        // on and ends in the conflict from WithProvider.
        if (current.Email == email && Passwords.Match(current.PasswordHash, credential.Password)) return current;
        var hash = Passwords.Hash(credential.Password);
        return await database.WriteAsync(async transaction =>
        {
            // The account is read afresh, so if another request linked a password since the check
            // above, this one is refused instead of overwriting it.
            var account =
                WithProvider(await Account.GetAsync(transaction, uid), ProviderIds.Password) with { PasswordHash = hash };
            // The password's address replaces one taken from a provider: an account with address A
            // linking B claims B, frees A for others and becomes unverified. If the two are equal,
            // the verified state stays.
            if (account.Email != email)
            {
                await EmailAddresses.ClaimAsync(transaction, email, uid);
                if (account.Email is not null) await EmailAddresses.ReleaseAsync(transaction, account.Email);
                account = account with { Email = email, IsEmailVerified = false };
            }
            await account.SaveAsync(transaction);
            return account;
        });
    }
}
