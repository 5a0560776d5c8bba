/*
 * Sends requests to a back end over HTTP and checks which are refused once a limit is reached,
 * counted by client address, by account or by mailed address. Adjust makes the shared fixture
 * strict and lets it believe loopback as a proxy, so a test chooses its client through the
 * X-Forwarded-For header that SendAsync sets. Tests that need other options start a TestBackend of
 * their own. IsLimitedAsync reduces an answer to whether it was a 429.
 */
using System.Net;
using System.Net.Http.Json;
using Quillnest.Backend;
using Quillnest.Backend.Http;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>What a shared back end turns away and an embedded one does not.</summary>
public sealed class AbuseTests : BackendTest
{
    /// <summary>
    /// Each limit is two, so the third attempt within a period is the first to be refused.
    /// </summary>
    private static readonly LimitOptions Two =
        new() { SignInsPerMinute = 2, FailedSignInsPerHour = 2, NewAccountsPerHour = 2, MailsPerHour = 2, PostsPerMinute = 2 };

    /// <summary>
    /// The tests connect from the same machine, over IPv4 or IPv6. Without these ranges the
    /// forwarded address would be ignored and all clients would count as one.
    /// </summary>
    private static readonly IPNetwork[] Loopback =
        [IPNetwork.Parse("127.0.0.0/8"), IPNetwork.Parse("::1/128")];

    [Theory]
    [InlineData(Routes.SignInAnonymously, "{}")]
    [InlineData(Routes.SignIn, """{"provider":"password","email":"ece@example.com","password":"tahmin"}""")]
    [InlineData(Routes.SendResetMail, """{"email":"N@example.com"}""")]
    public async Task A_client_over_a_limit_gets_429_and_others_behind_the_same_proxy_do_not(string route, string body)
    {
        string[] clients = ["2001:db8::1", "2001:db8::2", "203.0.113.9, 2001:db8::3", "203.0.113.9"];
        var limited = new List<bool>();

        // N becomes the number of answers so far, which gives 0@, 1@ and so on. Each mail goes to
        // a new address, and only the limit for the client can refuse it.
        foreach (var client in clients) limited.Add(await IsLimitedAsync(route, body.Replace("N@", $"{limited.Count}@"), client));

        Assert.Equal([false, false, true, false], limited);
    }

    [Fact]
    public async Task One_address_cannot_be_flooded_with_mails_from_many_clients()
    {
        // Each request has a new client address, so the third refusal can come only from the count
        // kept for the mailed address.
        var limited = new List<bool>();

        for (var n = 1; n <= 3; n++)
            limited.Add(await IsLimitedAsync(Routes.SendResetMail, """{"email":"ece@example.com"}""", $"203.0.113.{n}"));

        Assert.Equal([false, false, true], limited);
    }

    [Theory]
    [InlineData(false, 429)]
    [InlineData(true, 200)]
    public async Task Posting_is_limited_for_each_account_unless_the_back_end_is_embedded(bool embedded, int third)
    {
        await using var backend = await TestBackend.StartAsync(
            adjust: o => o with { Embedded = embedded, StandInProviders = true, Limits = Two with { SignInsPerMinute = 0 } });
        await backend.PublishAsync("Stories/ay", Json("{'isPublished':true}"));
        var (ece, mert) = (await backend.NewReaderAsync(), await backend.NewReaderAsync());
        await ece.LinkAsync(ProviderIds.Google, 0);
        await mert.LinkAsync(ProviderIds.Google, 1);

        await ece.SendPostAsync("ay", "Bir");
        await ece.SendPostAsync("ay", "İki");

        // The third post within the minute is over PostsPerMinute, which gives 429 on a shared
        // back end and 200 on an embedded one.
        Assert.Equal(third, await StatusOf(ece.SendPostAsync("ay", "Üç")));
        // Another kind of request by the same account and a post by the other account must still
        // succeed, as the limit counts posts for each account.
        await ece.AddGemsAsync(1);
        await mert.SendPostAsync("ay", "Bir");
    }

    [Fact]
    public async Task A_shared_back_end_has_no_stand_in_providers_by_default()
    {
        var asked = Stranger.PostAsync<StandInTokenReply>(
            Routes.StandInToken, new StandInTokenRequest(ProviderIds.Google, "google-ece"));

        Assert.Equal(ErrorCodes.ProviderDisabled, await CodeOf(asked));
    }

    [Theory]
    [InlineData("")]
    [InlineData("10.0.0.0/24")]
    public async Task A_forwarded_address_is_believed_only_from_a_proxy_that_the_operator_names(string named)
    {
        IPNetwork[] trusted = named == "" ? [] : [IPNetwork.Parse(named)];
        await using var backend = await TestBackend.StartAsync(
            adjust: o => o with { Embedded = false, Limits = Two, TrustedProxies = trusted });
        var limited = new List<bool>();

        foreach (var client in new[] { "203.0.113.1", "203.0.113.2", "203.0.113.3" })
            limited.Add(await IsLimitedAsync(Routes.SignInAnonymously, "{}", client, backend.BaseAddress));

        Assert.Equal([false, false, true], limited);
    }

    [Fact]
    public async Task Wrong_passwords_for_one_account_are_limited_from_any_address_and_the_answer_says_how_long_to_wait()
    {
        var (ece, mert) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await ece.RegisterAsync("ece");
        await mert.RegisterAsync("mert");
        // Gives each attempt a new address, so the limits for a client stay out of reach and only
        // the account's count of wrong passwords matters.
        var client = 0;
        async Task<(int Status, string? Header, int? InBody)> SignIn(string username, string password)
        {
            var credential = new Credential(ProviderIds.Password, $"{username}@example.com", password);
            using var response = await SendAsync(Routes.SignIn, credential, $"203.0.113.{++client}", Backend.BaseAddress);
            var error = response.IsSuccessStatusCode
                ? null
                : await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorReply);
            return ((int)response.StatusCode, response.Headers.RetryAfter?.ToString(), error?.RetryAfter);
        }

        Assert.Equal((401, null, null), await SignIn("ece", "tahmin-bir"));
        Assert.Equal((401, null, null), await SignIn("ece", "tahmin-iki"));
        // Two wrong passwords fill the count, so even the right one is refused, with the same wait
        // in the header and in the body.
        Assert.Equal((429, "3600", 3600), await SignIn("ece", TestReader.Password));
        Assert.Equal(200, (await SignIn("mert", TestReader.Password)).Status);
        Time.Advance(TimeSpan.FromMinutes(59));
        // Of the 60 minutes 59 have passed, which leaves 60 seconds. The refused attempt in
        // between has not prolonged the wait.
        Assert.Equal((429, "60", 60), await SignIn("ece", TestReader.Password));
        Time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, (await SignIn("ece", TestReader.Password)).Status);
    }

    [Fact]
    public async Task Guesses_sent_at_once_do_not_pass_the_limit_of_wrong_passwords_even_when_one_is_right()
    {
        await (await Backend.NewReaderAsync()).RegisterAsync("ece");
        async Task<int> SignIn(string password, int client)
        {
            var credential = new Credential(ProviderIds.Password, "ece@example.com", password);
            using var response = await SendAsync(Routes.SignIn, credential, $"203.0.113.{client}", Backend.BaseAddress);
            return (int)response.StatusCode;
        }
        // The right password stands last, so that statuses[^1] is its answer.
        string[] passwords = ["tahmin-1", "tahmin-2", "tahmin-3", "tahmin-4", "tahmin-5", TestReader.Password];

        var statuses = await Task.WhenAll(passwords.Select((password, n) => SignIn(password, n + 1)));

        // Whatever the order they arrive in, no more wrong passwords are checked than the limit allows, and the right one
        // is let in only while the count is below it. Checking first and counting after lets all of them through.
        var wrong = statuses.Count(status => status == 401);
        Assert.InRange(wrong, 1, Two.FailedSignInsPerHour);
        Assert.Contains(statuses[^1], new[] { 200, 429 });
        // With two wrong answers the count is full and the right password gets 429. With one there
        // is still room, and it gets 200.
        Assert.Equal(wrong == Two.FailedSignInsPerHour ? 429 : 200, await SignIn(TestReader.Password, 99));
    }

    protected override BackendOptions Adjust(BackendOptions options) =>
        options with { Embedded = false, Limits = Two, TrustedProxies = Loopback };

    private static async Task<HttpResponseMessage> SendAsync(string route, object body, string client, Uri server)
    {
        // The header belongs to the request and not to the shared client, so guesses sent in
        // parallel keep their own addresses. Ready content goes out as it is; other bodies are
        // serialized by their run-time type, because the parameter is only an object.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, route))
        {
            Headers = { { "X-Forwarded-For", client } },
            Content = body as HttpContent ?? JsonContent.Create(body, body.GetType(), options: ProtocolJson.Default.Options),
        };
        return await TestReader.Http.SendAsync(request);
    }

    private async Task<bool> IsLimitedAsync(string route, string body, string client, Uri? server = null)
    {
        // Any status but 429 counts as not limited, so a sign-in refused for its wrong password
        // gives false.
        using var response = await SendAsync(route, new StringContent(body), client, server ?? Backend.BaseAddress);
        return response.StatusCode == HttpStatusCode.TooManyRequests;
    }
}
