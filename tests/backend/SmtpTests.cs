/*
 * Sends account mails from a back end to an SmtpListener on loopback and then follows their links
 * over HTTP. Adjust points the back end at the listener and gives it a public address; MailedAsync
 * collects the mail that a request causes and turns its link into one that the test can open. The
 * tests cover the verification page, the password page, and a back end whose mail security is left
 * at its default.
 */
using System.Net;
using Quillnest.Backend;
using Quillnest.Backend.Mail;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Mails through a mail server, and the pages that their links lead to.</summary>
public sealed class SmtpTests : BackendTest, IDisposable
{
    private const string PublicAddress = "https://kitap.example.com";

    /// <summary>
    /// Field initializers run before the base constructor, so the listener already has its port
    /// whenever the base class calls Adjust.
    /// </summary>
    private readonly SmtpListener server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public async Task A_verification_mail_links_to_the_public_address_and_its_page_verifies_once_by_its_button()
    {
        var reader = await RegisteredAsync(Backend);
        // Reloads the account at each call, so the answer is what the back end holds at that
        // moment.
        async Task<bool> IsVerified() => (await reader.PostAsync<AccountInfo>(Routes.Reload, new Empty())).IsEmailVerified;
        async Task<(HttpStatusCode, string)> Answer(Task<HttpResponseMessage> request)
        {
            using var response = await request;
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        var (commands, page) = await MailedAsync(reader.PostAsync<Empty>(Routes.SendVerificationMail, new Empty()));

        // AUTH PLAIN carries an empty authorization identity, the user and the password, each set
        // apart by a zero byte, in Base64.
        Assert.Contains($"AUTH PLAIN {Convert.ToBase64String("\0postaci\0posta-parolasi"u8)}", commands);
        Assert.Contains("RCPT TO:<ece@example.com>", commands);
        Assert.Empty(await reader.MailboxAsync());
        // What a link preview does.
        foreach (var _ in new[] { 1, 2 })
        {
            var (status, html) = await Answer(TestReader.Http.GetAsync(page));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Contains("<form method=\"post\">", html);
        }
        Assert.False(await IsVerified());
        // GetLeftPart drops the query, so this is the same page with a code that no mail
        // contained.
        var other = new Uri(page.GetLeftPart(UriPartial.Path) + "?code=made-up");
        Assert.Equal(HttpStatusCode.BadRequest, (await Answer(TestReader.Http.PostAsync(other, null))).Item1);
        Assert.False(await IsVerified());

        var (verified, confirmation) = await Answer(TestReader.Http.PostAsync(page, null));
        Assert.Equal((HttpStatusCode.OK, true), (verified, confirmation.Contains("Adresin doğrulandı", StringComparison.Ordinal)));
        Assert.True(await IsVerified());
        // The code was used up by the button, so both opening the page and pressing the button
        // again are refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await Answer(TestReader.Http.GetAsync(page))).Item1);
        Assert.Equal(HttpStatusCode.BadRequest, (await Answer(TestReader.Http.PostAsync(page, null))).Item1);
    }

    [Fact]
    public async Task A_reset_mail_ignores_the_host_header_and_its_page_sets_the_password()
    {
        var reader = await RegisteredAsync(Backend);
        // Both headers name another host. MailedAsync would fail if either found its way into the
        // link, since it requires the link to begin with the public address.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Backend.BaseAddress, Routes.SendResetMail))
        {
            Headers = { { "Host", "evil.example.com" }, { "X-Forwarded-Host", "evil.example.com" } },
            Content = new StringContent("""{"email":"ece@example.com"}"""),
        };
        var (_, page) = await MailedAsync(TestReader.Http.SendAsync(request));
        async Task<string> Submit(string password) =>
            await (await TestReader.Http.PostAsync(page, new FormUrlEncodedContent([new("password", password)])))
                .Content.ReadAsStringAsync();

        Assert.Contains("<form", await TestReader.Http.GetStringAsync(page));
        // A refused password shows the form again and leaves the link usable; the accepted one
        // uses it up, so the third attempt finds it no longer valid. The space, the ampersand and
        // the Turkish letter must survive form encoding, as the sign-in below proves.
        Assert.Contains("<form", await Submit("kısa"));
        Assert.Contains("Şifren değişti", await Submit("Yeni şifre & 2"));
        Assert.Contains("geçerli değil", await Submit("Yeni şifre & 3"));

        var credential = new Credential(ProviderIds.Password, "ece@example.com", "Yeni şifre & 2");
        Assert.Equal(reader.Uid, (await Stranger.PostAsync<SessionReply>(Routes.SignIn, credential)).Uid);
    }

    [Fact]
    public async Task By_default_nothing_is_sent_to_a_server_that_cannot_encrypt_and_the_reader_is_told_so()
    {
        // Adjust turns encryption off for the other tests, so the default is read from fresh
        // options and put back for this back end.
        var byDefault = new SmtpOptions().Security;
        await using var strict = await TestBackend.StartAsync(
            logging: Log, adjust: options => Adjust(options) with { Smtp = Adjust(options).Smtp with { Security = byDefault } });
        var reader = await RegisteredAsync(strict);
        // Listening starts before the request, and without MailedAsync, because that helper
        // requires a mail and here none may come.
        var receiving = server.ReceiveAsync();

        Assert.Equal(503, await StatusOf(reader.PostAsync<Empty>(Routes.SendVerificationMail, new Empty())));

        // The sender hung up after EHLO: a second command, such as AUTH with the password, would
        // make Single fail.
        Assert.StartsWith("EHLO", Assert.Single((await receiving).Commands));
        Assert.DoesNotContain("posta-parolasi", Log.Text);
    }

    protected override BackendOptions Adjust(BackendOptions options) => options with
    {
        Embedded = false,
        PublicAddress = new Uri(PublicAddress),
        Smtp = new()
        {
            Host = "127.0.0.1",
            Port = server.Port,
            Security = SmtpSecurity.None,
            User = "postaci",
            Password = "posta-parolasi",
        },
    };

    private static async Task<TestReader> RegisteredAsync(TestBackend backend)
    {
        var reader = await backend.NewReaderAsync();
        await reader.RegisterAsync("ece");
        return reader;
    }

    /// <summary>
    /// Takes a request that is already under way and returns the commands it caused, with the
    /// mail's link moved to the test's back end.
    /// </summary>
    private async Task<(List<string> Commands, Uri Page)> MailedAsync(Task request)
    {
        // The mail is taken in before the request is awaited, because the request may not be
        // answered until the mail server has replied; the other order could leave both waiting.
        var (commands, mail) = await server.ReceiveAsync();
        await request;
        // The link is the last line of the text that is not empty. Without a mail it becomes "",
        // and the next check fails.
        var link = mail?.TextBody?.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)[^1] ?? "";
        Assert.StartsWith(PublicAddress + "/account/", link);
        // Swaps the public address, where nothing listens for the test, for the real one, keeping
        // the path and the code.
        return (commands, new Uri(Backend.BaseAddress, link[PublicAddress.Length..]));
    }
}
