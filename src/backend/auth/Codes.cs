/*
 * Keeps each code as a document whose id is the hash of its secret, so a code is found by hashing
 * the presented secret again. IssueAsync stores it and hands out the secret; FindAsync reads
 * through the delegate it is given, inside or outside a transaction, and leaves the code in place.
 * Callers end codes early through RevokeAsync.
 */
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>Secrets that expire: the codes in mails and the stand-in providers' tokens. Only their hashes are stored.</summary>
internal static class Codes
{
    public static async Task<string> IssueAsync(
        Transaction transaction, string kind, string owner, Timestamp now, TimeSpan life, string? detail = null)
    {
        // Drops this owner's expired codes of whatever kind; those still running stay valid beside
        // the new one.
        await RevokeAsync(transaction, owner, code => !code.IsAfter("expires", now));
        var secret = Secrets.NewToken();
        var expires = Timestamp.FromDateTimeOffset(now.ToDateTimeOffset() + life);
        await transaction.PutAsync(
            PathOf(secret), new() { ["kind"] = kind, ["owner"] = owner, ["expires"] = expires, ["detail"] = detail });
        return secret;
    }

    /// <summary>Null for a secret that is unknown, revoked, expired or of another kind.</summary>
    public static async Task<Code?> FindAsync(Func<string, Task<FieldMap?>> read, string kind, string secret, Timestamp now) =>
        await read(PathOf(secret)) is { } code && code.Text("kind") == kind && code.IsAfter("expires", now)
            ? new Code(code.Text("owner"), code.Value("detail") as string)
            : null;

    /// <summary>
    /// The predicate sees the stored fields (kind, owner, expires, detail); true deletes the code.
    /// </summary>
    public static async Task RevokeAsync(Transaction transaction, string owner, Func<FieldMap, bool> which)
    {
        foreach (var code in (await transaction.FindAsync(Paths.Codes, "owner", owner)).Where(code => which(code.Fields)))
            await transaction.PutAsync($"{Paths.Codes}/{code.Id}", null);
    }

    private static string PathOf(string secret) => $"{Paths.Codes}/{Secrets.Hash(secret)}";

    public sealed record Code(string Owner, string? Detail);
}
