/*
 * Converts between the fields stored at an account's path and an immutable record. Callers load
 * one in a transaction, change a copy using "with", and must call SaveAsync in that transaction
 * for the change to last.
 */
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Auth;

/// <summary>An account as stored. Its providers are in the order they were linked; without any it is anonymous.</summary>
internal sealed record Account(
    string Uid, IReadOnlyList<string> Providers, string? Email = null, bool IsEmailVerified = false, string? PasswordHash = null)
{
    public bool IsAnonymous => Providers.Count == 0;

    public AccountInfo Info => new(Uid, IsAnonymous, IsEmailVerified, Providers, Email);

    /// <summary>
    /// A missing document is answered with 401, not 404.
    /// </summary>
    public static Account From(string uid, FieldMap? fields) => fields is null
        ? throw Refusal.Unauthenticated()
        : new(uid, [.. fields.List("providers").OfType<string>()], fields.Value("email") as string, fields.Flag("emailVerified"),
            fields.Value("passwordHash") as string);

    public static async Task<Account> GetAsync(Transaction transaction, string uid) =>
        From(uid, await transaction.GetAsync(Paths.Account(uid)));

    /// <summary>
    /// Unlike GetAsync, not to be relied on for holding the account locked.
    /// </summary>
    public static async Task<Account> PeekAsync(Transaction transaction, string uid) =>
        From(uid, await transaction.PeekAsync(Paths.Account(uid)));

    /// <summary>
    /// A new field has to be added here and in From.
    /// </summary>
    public Task SaveAsync(Transaction transaction) => transaction.PutAsync(Paths.Account(Uid), new()
    {
        ["providers"] = Providers.ToList<object?>(),
        ["email"] = Email,
        ["emailVerified"] = IsEmailVerified,
        ["passwordHash"] = PasswordHash,
    });

    /// <summary>
    /// The generated text would include the address and password hash.
    /// </summary>
    public override string ToString() => Uid;
}
