using Quillnest.Backend.Documents;
using Quillnest.Backend.Mail;

namespace Quillnest.Backend.Auth;

/// <summary>Verifying an address and resetting a password, each by a mailed code that works once.</summary>
internal sealed class AccountMails(Database database, PostOffice postOffice, TimeProvider time)
{
    private static readonly TimeSpan VerificationLife = TimeSpan.FromDays(1);
    private static readonly TimeSpan ResetLife = TimeSpan.FromMinutes(30);

    public Task SendVerificationAsync(Account account) =>
        SendAsync(account, ShownMail.VerifyAction, VerificationLife, account.Uid);

    public async Task SendResetAsync(string email, string? askedBy)
    {
        var account = await EmailAddresses.FindAccountAsync(database, email)
            ?? throw Refusal.NotFound("No account has that address.");
        await SendAsync(account, ShownMail.ResetAction, ResetLife, askedBy);
    }

    public async Task<bool> IsUsableAsync(string action, string code) =>
        await Codes.FindAsync(database.GetAsync, action, code, time.Now()) is not null;

    public async Task<MailboxReply> MailboxAsync(string uid)
    {
        var usable = new List<ShownMail>();
        foreach (var mail in postOffice.ShownTo(uid))
        {
            if (await IsUsableAsync(mail.Action, mail.Code)) usable.Add(mail);
        }
        return new MailboxReply(usable);
    }

    public Task VerifyAsync(string code) => database.WriteAsync(async transaction =>
    {
        var account = await RedeemAsync(transaction, ShownMail.VerifyAction, code);
        await (account with { IsEmailVerified = true }).SaveAsync(transaction);
    });

    public async Task ResetAsync(string code, string password)
    {
        // Checked first so that nobody without a code gets a hash computed.
        if (!await IsUsableAsync(ShownMail.ResetAction, code)) throw InvalidCode();
        var hash = Passwords.Hash(password);
        await database.WriteAsync(async transaction =>
        {
            var account = await RedeemAsync(transaction, ShownMail.ResetAction, code);
            // The last provider decides the posting gate, and a reset is not to change that.
            var providers = account.PasswordHash is null ? [ProviderIds.Password, .. account.Providers] : account.Providers;
            await (account with { PasswordHash = hash, Providers = providers }).SaveAsync(transaction);
            await Sessions.EndAllAsync(transaction, account.Uid);
        });
    }

    private static Refusal InvalidCode() => new(400, ErrorCodes.InvalidCode, "The code is unknown, used or expired.");

    private async Task SendAsync(Account account, string action, TimeSpan life, string? askedBy)
    {
        var email = account.Email ?? throw Refusal.Forbidden("The account has no address.");
        var code = await database.WriteAsync(transaction =>
            Codes.IssueAsync(transaction, action, account.Uid, time.Now(), life, email));
        await postOffice.SendAsync(MailTexts.Compose(action, email, code), askedBy);
    }

    /// <summary>Uses up the code and the account's other codes for the same action.</summary>
    private async Task<Account> RedeemAsync(Transaction transaction, string action, string secret)
    {
        var seen = await Codes.FindAsync(transaction.PeekAsync, action, secret, time.Now()) ?? throw InvalidCode();
        var account = await Account.GetAsync(transaction, seen.Owner);
        // Only with the account locked is it certain that nobody else is using the code.
        var code = await Codes.FindAsync(transaction.GetAsync, action, secret, time.Now());
        if (code is null || code.Detail != account.Email) throw InvalidCode();
        await Codes.RevokeAsync(transaction, account.Uid, other => other.Text("kind") == action);
        return account;
    }
}
