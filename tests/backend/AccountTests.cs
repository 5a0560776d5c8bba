/*
 * Exercises registering, linking, signing in and out and mailed codes through the back end's HTTP
 * routes, so each check sees what a client would see. The tests live in an abstract class, and the
 * nested classes at the end run them on SQLite and on Postgres. The small helpers post one request
 * each and let a refusal escape as a Refusal, which CodeOf and StatusOf turn into a value to
 * compare. Expiry is tested by moving the manual clock, which stands still between calls to
 * Time.Advance.
 */
using System.Security.Cryptography;
using System.Text;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Registering, signing in and out, and the mailed codes.</summary>
public abstract class AccountTests(Store store) : BackendTest(store)
{
    [Fact]
    public async Task Registering_keeps_the_account_and_only_its_password_signs_in_to_it()
    {
        var reader = await Backend.NewReaderAsync();
        var credential = new Credential(ProviderIds.Password, " Ece@Example.com", TestReader.Password);

        var account = await Link(reader, credential);
        // Linking the same credential to the same account again has to succeed; a refusal would
        // throw here and fail the test.
        await Link(reader, credential);

        Assert.Equal(
            (reader.Uid, false, false, "ece@example.com"),
            (account.Uid, account.IsAnonymous, account.IsEmailVerified, account.Email));
        Assert.Equal(reader.Uid, (await SignIn(credential with { Email = "ECE@example.com" })).Uid);
        Assert.Equal(ErrorCodes.InvalidCredential, await CodeOf(SignIn(credential with { Password = "yanlış-parola" })));
        // An unknown address gets the same code as a wrong password, so the sign-in reply does not
        // tell the two apart.
        Assert.Equal(ErrorCodes.InvalidCredential, await CodeOf(SignIn(credential with { Email = "mert@example.com" })));
        Assert.Equal([ProviderIds.Password], await ProvidersOf("ece@example.com"));
        Assert.Empty(await ProvidersOf("mert@example.com"));
    }

    [Fact]
    public async Task A_refused_link_leaves_the_account_anonymous()
    {
        await Backend.NewWriterAsync("ece");
        var reader = await Backend.NewReaderAsync();
        (string? Email, string? Password, string Code)[] cases =
        [
            ("ECE@example.com", TestReader.Password, ErrorCodes.EmailInUse),
            ("mert@example.com", "kısa", ErrorCodes.WeakPassword),
            ("mert@example.com", null, ErrorCodes.WeakPassword),
            ("mert", TestReader.Password, ErrorCodes.InvalidEmail),
            ("mert@example.com\r\nBcc: x@example.com", TestReader.Password, ErrorCodes.InvalidEmail),
            ("Mert<mert@example.com>", TestReader.Password, ErrorCodes.InvalidEmail),
            (null, TestReader.Password, ErrorCodes.InvalidEmail),
        ];

        // Each row is compared with itself, its code replaced by the one received, so a failure
        // shows the whole row. CodeOf also fails if the link is accepted.
        foreach (var row in cases)
            Assert.Equal(row, row with { Code = await CodeOf(Link(reader, new(ProviderIds.Password, row.Email, row.Password))) });

        // One reader made all the attempts, so a single check covers every row.
        Assert.True((await Reload(reader)).IsAnonymous);
    }

    [Fact]
    public async Task Signing_out_ends_that_token_only()
    {
        var here = await Backend.NewWriterAsync("ece");
        // A second token for the same account, to show that signing out ends a session and not the
        // account's other ones.
        var elsewhere = await SignIn(new(ProviderIds.Password, "ece@example.com", TestReader.Password));

        await here.PostAsync<Empty>(Routes.SignOut, new Empty());

        Assert.Equal(ErrorCodes.Unauthenticated, await CodeOf(Reload(here)));
        Assert.Equal(here.Uid, (await Reload(elsewhere)).Uid);
    }

    [Fact]
    public async Task A_verification_lasts_a_day_works_once_and_reaches_the_running_app()
    {
        var reader = await Backend.NewReaderAsync();
        await reader.RegisterAsync("ece");
        // Mailed takes its codes from this stream, so the listener has to be open before the first
        // call.
        using var listener = await TestListener.OpenAsync(reader);
        async Task<string> Mailed()
        {
            await reader.PostAsync<Empty>(Routes.SendVerificationMail, new Empty());
            return (await listener.NextAsync<ShownMail>(EventStream.Mail)).Code;
        }
        // Sent without a token: the code alone must lead to the account.
        Task Verify(string code) => Stranger.PostAsync<Empty>(Routes.VerifyEmail, new VerifyEmailRequest(code));

        var stale = await Mailed();
        Time.Advance(TimeSpan.FromMinutes(1));
        var fresh = await Mailed();
        // The fresh code now has one second of its day left, while the stale one, mailed a minute
        // earlier, is 59 seconds past it.
        Time.Advance(TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1));

        Assert.Equal(ErrorCodes.InvalidCode, await CodeOf(Verify(stale)));
        // A verification code must not work as a reset code, and trying it must not spend it,
        // because the same code is verified below.
        Assert.Equal(ErrorCodes.InvalidCode, await CodeOf(Reset(fresh, "Yeni-parola-2")));
        Assert.Equal(fresh, Assert.Single(await reader.MailboxAsync()).Code);
        // Three requests race for one code. Sorting the statuses makes the result the same
        // whichever wins: one 200 and two 400.
        Assert.Equal([200, 400, 400], (await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => StatusOf(Verify(fresh))))).Order());
        Assert.True((await listener.NextAsync<AccountInfo>(EventStream.Account)).IsEmailVerified);
        // Both mails are kept as files, although the mailbox above shows only the code that still
        // holds.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(Backend.DataDirectory, "mail"), "*.eml").Length);
    }

    [Fact]
    public async Task A_reset_lasts_half_an_hour_works_once_and_signs_the_account_out_everywhere()
    {
        // The owner has the account and the asker only requests the mail, so the codes are read
        // from the asker's mailbox while the owner's stays empty.
        var (owner, asker) = (await Backend.NewWriterAsync("ece"), await Backend.NewReaderAsync());
        using var listener = await TestListener.OpenAsync(owner);
        async Task<string> Mailed(string email = "ece@example.com")
        {
            await asker.PostAsync<Empty>(Routes.SendResetMail, new EmailRequest(email));
            return (await asker.MailboxAsync())[^1].Code;
        }

        var stale = await Mailed();
        // Exactly thirty minutes is already too late, so the limit itself is outside the code's
        // life.
        Time.Advance(TimeSpan.FromMinutes(30));
        Assert.Equal(ErrorCodes.InvalidCode, await CodeOf(Reset(stale, "Yeni-parola-2")));
        // Both codes are valid at this point. Only the second is used, and that must also end the
        // first.
        var (unused, code) = (await Mailed(), await Mailed());
        Assert.Empty(await owner.MailboxAsync());
        // A password that is too weak must leave the code unspent, since the next line resets with
        // the same one.
        Assert.Equal(ErrorCodes.WeakPassword, await CodeOf(Reset(code, "kısa")));
        await Reset(code, "Yeni-parola-2");

        await listener.NextAsync<Empty>(EventStream.SignedOut);
        Assert.Equal(401, await StatusOf(Reload(owner)));
        foreach (var spent in new[] { code, unused }) Assert.Equal(400, await StatusOf(Reset(spent, "Yeni-parola-3")));
        Assert.Equal(401, await StatusOf(SignIn(new(ProviderIds.Password, "ece@example.com", TestReader.Password))));
        Assert.Equal(owner.Uid, (await SignIn(new(ProviderIds.Password, "ece@example.com", "Yeni-parola-2"))).Uid);
        Assert.Equal(404, await StatusOf(Mailed("mert@example.com")));
    }

    [Fact]
    public async Task A_provider_credential_is_checked_for_its_provider_nonce_and_age_and_belongs_to_one_account()
    {
        var (first, second) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        // The token is issued for the hash, while the credential carries the raw nonce. The back
        // end has to hash what it is given, which is why sending the hash itself is among the
        // forgeries.
        var hashedNonce = Convert.ToHexStringLower(SHA256.HashData("raw-nonce"u8));
        var issued = await Stranger.PostAsync<StandInTokenReply>(
            Routes.StandInToken, new StandInTokenRequest(ProviderIds.Apple, "apple-ece", hashedNonce));
        var credential = new Credential(ProviderIds.Apple, Token: issued.Token, RawNonce: "raw-nonce");

        // Each forgery changes one part of the good credential, so every refusal has a single
        // cause.
        Credential[] forged =
        [
            credential with { RawNonce = null }, credential with { RawNonce = hashedNonce },
            credential with { Provider = ProviderIds.Google }, credential with { Token = "made-up" },
        ];
        foreach (var attempt in forged) Assert.Equal(ErrorCodes.InvalidCredential, await CodeOf(Link(first, attempt)));
        // The refused attempts must not have used up the token, which links here and signs in
        // again below.
        Assert.True((await Link(first, credential)).IsEmailVerified);
        Assert.Equal(ErrorCodes.CredentialInUse, await CodeOf(Link(second, credential)));
        Assert.Equal(first.Uid, (await SignIn(credential)).Uid);
        // At exactly one hour the token that has just signed in is too old.
        Time.Advance(TimeSpan.FromHours(1));
        Assert.Equal(ErrorCodes.InvalidCredential, await CodeOf(SignIn(credential)));

        // This name has to give the address that the Facebook link below brings, or that link
        // would not end in EmailInUse.
        await second.RegisterAsync("deniz.facebook");
        Assert.Equal(ErrorCodes.EmailInUse, await CodeOf((await Backend.NewReaderAsync()).LinkAsync(ProviderIds.Facebook)));
    }

    [Fact]
    public async Task The_sessions_that_a_stand_in_vouched_for_end_when_the_stand_ins_are_turned_off()
    {
        await Backend.RestartAsync(options => options with { Embedded = false, StandInProviders = true });
        var issued = await Stranger.PostAsync<StandInTokenReply>(
            Routes.StandInToken, new StandInTokenRequest(ProviderIds.Google, "google-ece"));
        var signedIn = await SignIn(new Credential(ProviderIds.Google, Token: issued.Token));
        var (linked, older, registered) =
            (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await linked.LinkAsync(ProviderIds.Facebook);
        // The document put next is addressed by the lower-case hex SHA-256 of the reader's token,
        // and names no origin for the session, only its uid.
        await older.LinkAsync(ProviderIds.Google, 0);
        // As a session was kept before it said how it came about.
        await Backend.PutAsync(
            $"_sessions/{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(older.Token!)))}",
            new() { ["uid"] = older.Uid });
        await registered.RegisterAsync("mert");
        await linked.RegisterAsync("deniz");
        // This is the account of "linked", reached by password. Its session must survive while the
        // linked one ends, so what counts is how the session began, not which providers the
        // account has.
        var byPassword = await SignIn(new(ProviderIds.Password, "deniz@example.com", TestReader.Password));

        await Backend.RestartAsync(options => options with { StandInProviders = false });

        TestReader[] readers = [signedIn, linked, older, registered, byPassword];
        var statuses = await Task.WhenAll(readers.Select(reader => StatusOf(Reload(reader))));
        Assert.Equal([401, 401, 401, 200, 200], statuses);
        Assert.Equal(ErrorCodes.Unauthenticated, await CodeOf(signedIn.SendPostAsync("ay", "Merhaba")));
    }

    [Fact]
    public async Task No_password_token_or_code_is_stored_or_logged_in_the_clear()
    {
        var reader = await Backend.NewWriterAsync("ece");
        await reader.PostAsync<Empty>(Routes.SendResetMail, new EmailRequest("ece@example.com"));
        var code = Assert.Single(await reader.MailboxAsync()).Code;
        (await reader.SendAsync($"/account/reset?code={code}")).Dispose();
        // StatusOf is used only to swallow the refusal; what matters is that the code stood in an
        // address that may be logged.
        await StatusOf(reader.SendAsync($"/no/such/{code}"));
        // The JSON is cut off after the password, so reading it fails with the secret in hand,
        // where an error message could carry it into the log.
        await StatusOf(reader.SendAsync(Routes.SignIn, new StringContent($"{{\"password\":\"{TestReader.Password}\",")));

        var kept = Log.Text;
        foreach (var collection in new[] { "_accounts", "_sessions", "_codes" })
        {
            // An empty collection would make the search for secrets pass without having looked at
            // anything.
            var documents = await Backend.ListAsync(collection);
            Assert.NotEmpty(documents);
            kept += string.Concat(
                documents.Select(document => document.Id + Encoding.UTF8.GetString(ValueCodec.Encode(document.Fields))));
        }

        // Shows that requests really were logged, without which the absence of secrets would mean
        // little.
        Assert.Contains(Routes.SignIn, kept);
        foreach (var secret in new[] { TestReader.Password, reader.Token ?? "", code }) Assert.DoesNotContain(secret, kept);
    }

    private static Task<AccountInfo> Link(TestReader reader, Credential credential) =>
        reader.PostAsync<AccountInfo>(Routes.Link, credential);

    /// <summary>
    /// Needs a live session, so the tests use it to ask whether a reader's token still holds.
    /// </summary>
    private static Task<AccountInfo> Reload(TestReader reader) => reader.PostAsync<AccountInfo>(Routes.Reload, new Empty());

    private Task<Empty> Reset(string code, string password) =>
        Stranger.PostAsync<Empty>(Routes.ResetPassword, new ResetPasswordRequest(code, password));

    private async Task<IReadOnlyList<string>> ProvidersOf(string email) =>
        (await Stranger.PostAsync<ProvidersReply>(Routes.LookUpProviders, new EmailRequest(email))).Providers;

    /// <summary>
    /// Gives a new reader on the new token; readers already signed in to the account keep theirs.
    /// </summary>
    private async Task<TestReader> SignIn(Credential credential)
    {
        var session = await Stranger.PostAsync<SessionReply>(Routes.SignIn, credential);
        return new TestReader(Backend.BaseAddress, session.Uid, session.Token);
    }

    public sealed class OnSqlite() : AccountTests(Store.Sqlite);

    /// <summary>
    /// Skipped, not failed, where no Postgres database is available.
    /// </summary>
    public sealed class OnPostgres() : AccountTests(Store.Postgres);
}
