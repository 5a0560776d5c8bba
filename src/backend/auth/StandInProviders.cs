/*
 * Issues and checks the tokens of made-up provider accounts. IssueAsync stores a token through
 * Codes, with the provider as its kind, the chosen account as its owner and the hashed nonce as
 * its detail; VerifyAsync looks it up again and returns that account. Both go through AccountsOf
 * first, so a disabled back end refuses old tokens as well as new requests.
 */
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>Plays the three social providers, with a few identities that anyone who reaches this back end may pick.</summary>
internal sealed class StandInProviders(Database database, TimeProvider time, bool enabled)
{
    private static readonly TimeSpan TokenLife = TimeSpan.FromHours(1);

    private static readonly (string Id, string Name)[] People =
    [
        ("deniz", "Deniz Aksoy"), ("ece", "Ece Yıldız"), ("mert", "Mert Kaya"),
    ];

    /// <summary>Whether this back end offers them, now. Sessions they vouched for end when it does not.</summary>
    public bool Enabled => enabled;

    /// <summary>Every provider but the password is played by the stand-ins.</summary>
    public static bool Plays(string provider) => provider is ProviderIds.Google or ProviderIds.Facebook or ProviderIds.Apple;

    /// <summary>
    /// An unknown provider is refused as malformed before the switch is looked at. Ids carry the
    /// provider, as in "{provider}-deniz", so one person is a different account with each.
    /// </summary>
    public IReadOnlyList<StandInAccount> AccountsOf(string provider)
    {
        if (!Plays(provider)) throw Refusal.Malformed("There is no such provider.");
        return enabled
            ? Array.ConvertAll(
                People,
                person => new StandInAccount($"{provider}-{person.Id}", person.Name, $"{person.Id}.{provider}@example.com"))
            : throw new Refusal(403, ErrorCodes.ProviderDisabled, "This back end offers no sign-in with that provider.");
    }

    public async Task<StandInTokenReply> IssueAsync(StandInTokenRequest request)
    {
        var account = AccountsOf(request.Provider).FirstOrDefault(account => account.Id == request.AccountId)
            ?? throw Refusal.NotFound("The provider has no such account.");
        // Apple requests must bring a nonce hash; the others may leave it out.
        if (request.HashedNonce is null ? request.Provider == ProviderIds.Apple : request.HashedNonce.Length != 64)
            throw Refusal.Malformed("The hashed nonce is 64 hexadecimal digits.");
        // One letter case, because VerifyAsync compares the hashes as exact text.
        var nonce = request.HashedNonce?.ToLowerInvariant();
        var token = await database.WriteAsync(transaction =>
            Codes.IssueAsync(transaction, request.Provider, account.Id, time.Now(), TokenLife, nonce));
        return new StandInTokenReply(token, account);
    }

    public async Task<StandInAccount> VerifyAsync(Credential credential)
    {
        var accounts = AccountsOf(credential.Provider);
        var code = await Codes.FindAsync(database.GetAsync, credential.Provider, credential.Token ?? "", time.Now());
        // A token issued without a nonce passes whatever raw nonce comes along. Single relies on
        // the owner still being in People, so an entry has to outlive the tokens issued for it.
        return code is not null && (code.Detail is null || code.Detail == Secrets.Hash(credential.RawNonce ?? ""))
            ? accounts.Single(account => account.Id == code.Owner)
            : throw AuthService.InvalidCredential();
    }
}
