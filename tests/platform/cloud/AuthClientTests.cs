/*
 * Tests how an account is kept, changed and given up by a client. The base class has signed in
 * anonymously before each test, so there is a Uid from the start. Restart puts a new client on the
 * same folder, and what that client knows of the account it has read from session.json. Later
 * tests swap that file, or listen on channels for mails and state changes.
 */
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Threading.Channels;
using Quillnest.Protocol;

namespace Quillnest.Tests.Platform;

public sealed class AuthClientTests : CloudTest
{
    /// <summary>
    /// The tests that sign in rely on NewWriterAsync("ayse") creating an account with this address
    /// and password.
    /// </summary>
    private static readonly Credential Ayse = new(ProviderIds.Password, "ayse@example.com", "Gizli-parola-1");

    private string SessionPath => Path.Combine(Folder, "session.json");

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task The_account_survives_a_restart_in_a_private_file_that_no_other_back_end_is_given()
    {
        var uid = (await Cloud.Auth.Link(Ayse)).Uid;
        Restart();
        // Shares the folder, and so the session file, but names another server; Restore must
        // therefore find no account for it.
        using var elsewhere = Connect(server: "https://other.example");
        elsewhere.Auth.Restore();

        Assert.Equal((uid, Ayse.Email), (Uid, Cloud.Auth.CurrentUser?.Email));
        // Reload asks the back end, which shows that the restored token still works and not just
        // that the file was read.
        Assert.Equal(uid, (await Cloud.Auth.Reload()).Uid);
        Assert.Null(elsewhere.Auth.CurrentUser);
        // Skipping ends the test here, so it stands after the checks that hold on Windows too.
        Assert.SkipWhen(OperatingSystem.IsWindows(), "File modes are a Unix matter.");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SessionPath));
    }

    /// <summary>
    /// The cases are an empty file, JSON cut off in the middle, and well-formed JSON whose token is
    /// only a line break.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"uid\":\"a\",\"tok")]
    [InlineData("""{"uid":"a","token":"\n","account":{"uid":"a","isAnonymous":true,"isEmailVerified":false,"providers":[]}}""")]
    public void A_damaged_session_file_signs_nobody_in_and_is_kept_aside(string content)
    {
        File.WriteAllText(SessionPath, content);
        Restart();

        Assert.Null(Cloud.Auth.CurrentUser);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Folder, "session.json*.damaged"))));
    }

    [Fact]
    public async Task A_sign_in_that_is_refused_or_does_not_settle_leaves_the_reader_on_the_account_they_had()
    {
        var (mine, other) = (Uid, await Backend.NewWriterAsync("ayse"));
        Assert.Equal(ErrorCodes.InvalidCredential, await FailureOf(Cloud.Auth.SignIn(Ayse with { Password = "yanlis-parola" })));
        string? settlingAs = null;

        // The callback runs with the new account already current, as settlingAs shows; its false
        // then brings the earlier account back.
        Assert.False(await Cloud.Auth.SignIn(Ayse, () =>
        {
            settlingAs = Uid;
            return Task.FromResult(false);
        }));
        await Cloud.WhenIdle();
        // The restart makes the last check cover the saved session as well as the one in memory.
        Restart();

        Assert.Equal((other.Uid, mine), (settlingAs, (await Cloud.Auth.Reload()).Uid));
    }

    [Fact]
    public async Task Signing_out_ends_the_token_only_after_its_pending_writes()
    {
        // Both are read before signing out: Notes is built from the current user, and the file
        // still holds the live token.
        var (notes, stolen) = (Notes, File.ReadAllText(SessionPath));
        for (var n = 0; n < 10; n++) _ = Cloud.Db.Set($"{notes}/{n}", []);
        Cloud.Auth.SignOut();
        await Cloud.WhenIdle();
        Assert.Equal(10, (await Backend.ListAsync(notes)).Count);

        // With the old file back the client restores the account, but the back end refuses its
        // token, and that refusal signs the client out.
        File.WriteAllText(SessionPath, stolen);
        Restart();
        Assert.Equal(ErrorCodes.Unauthenticated, await FailureOf(Cloud.Auth.Reload()));
        Assert.Null(Cloud.Auth.CurrentUser);
    }

    [Fact]
    public async Task A_verification_and_a_password_reset_reach_the_running_client()
    {
        await Cloud.Auth.Link(Ayse);
        var (mails, states) = (Channel.CreateUnbounded<ShownMail>(), Channel.CreateUnbounded<AccountInfo?>());
        // Subscribed after Link, so the first state in the channel comes from the verification.
        Cloud.Mail.Received += mail => mails.Writer.TryWrite(mail);
        Cloud.Auth.StateChanged += () => states.Writer.TryWrite(Cloud.Auth.CurrentUser);

        await Cloud.Auth.SendVerificationMail();
        await Cloud.Mail.Verify(await Next(mails));
        Assert.True((await Next(states))?.IsEmailVerified);

        await Cloud.Auth.SendPasswordResetMail("ayse@example.com");
        await Cloud.Mail.ResetPassword(await Next(mails), "Yeni-parola-2");
        // The reset ends the running session, hence a null user before the sign-in with the new
        // password.
        Assert.Null(await Next(states));
        Assert.True(await Cloud.Auth.SignIn(Ayse with { Password = "Yeni-parola-2" }));
    }

    [Fact]
    public async Task A_providers_grant_links_only_with_its_own_nonce_and_a_cancelled_chooser_gives_none()
    {
        // Authorize gets the hash and ToCredential the raw value; the link succeeds only if they
        // match. The grant survives a failed attempt, as the second Link uses it again.
        var hashedNonce = Convert.ToHexStringLower(SHA256.HashData("raw-nonce"u8));
        Cloud.StandIns.ChooseAccount = (_, _) => Task.FromResult<StandInAccount?>(null);
        Assert.Null(await Cloud.Apple.Authorize(["email"], hashedNonce));

        Cloud.StandIns.ChooseAccount = (_, accounts) => Task.FromResult<StandInAccount?>(accounts[0]);
        var grant = await Cloud.Apple.Authorize(["email"], hashedNonce);

        Assert.NotNull(grant);
        Assert.Equal(ErrorCodes.InvalidCredential, await FailureOf(Cloud.Auth.Link(grant.ToCredential("another-nonce"))));
        await Cloud.Auth.Link(grant.ToCredential("raw-nonce"));
        Assert.Equal([ProviderIds.Apple], await Cloud.Auth.ProvidersFor(grant.Email));
    }
}
