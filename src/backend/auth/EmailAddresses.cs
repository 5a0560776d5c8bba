/*
 * Ties each email address to one account through a document whose id is the address's hash and
 * whose uid names the account. FindAccountAsync normalizes its input, but ClaimAsync and
 * ReleaseAsync hash what they are given, so pass them the result of Normalize or they touch a
 * different document.
 */
using System.Net.Mail;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>Which account an address belongs to.</summary>
internal static class EmailAddresses
{
    private const int MaxLength = TextLimits.Email;

    /// <summary>One bare address in lower case: no display name, list or line break can reach a mail's headers.</summary>
    public static string Normalize(string? text)
    {
        var email = (text ?? "").Trim().ToLowerInvariant();
        // The host needs a dot inside it: "a@localhost" fails, and so does "a@host." once its
        // outer dots are trimmed.
        return email.Length <= MaxLength && !email.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '[')
            && !email.Contains("..") && !email.Contains(".@")
            && MailAddress.TryCreate(email, out var parsed) && parsed.Address == email && parsed.Host.Trim('.').Contains('.')
                ? email
                : throw new Refusal(400, ErrorCodes.InvalidEmail, "The email address is badly formatted.");
    }

    /// <summary>
    /// An unclaimed address gives null, while a badly formed one throws from Normalize.
    /// </summary>
    public static async Task<Account?> FindAccountAsync(Database database, string? address) =>
        (await database.GetAsync(PathOf(Normalize(address)))).Value("uid") is string uid
            ? Account.From(uid, await database.GetAsync(Paths.Account(uid)))
            : null;

    public static async Task ClaimAsync(Transaction transaction, string email, string uid)
    {
        // Claiming again for the same uid passes, so a repeated claim does no harm.
        if (await transaction.GetAsync(PathOf(email)) is { } claim && claim.Text("uid") != uid)
            throw Refusal.Conflict(ErrorCodes.EmailInUse, "The email address is already in use by another account.");
        await transaction.PutAsync(PathOf(email), new() { ["uid"] = uid });
    }

    public static Task ReleaseAsync(Transaction transaction, string email) => transaction.PutAsync(PathOf(email), null);

    private static string PathOf(string email) => $"_emails/{Secrets.Hash(email)}";
}
