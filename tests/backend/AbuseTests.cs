using System.Net;
using Quillnest.Backend;
using Quillnest.Backend.Http;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>What a shared back end turns away and an embedded one does not.</summary>
public sealed class AbuseTests : BackendTest
{
    private static readonly LimitOptions Two =
        new() { SignInsPerMinute = 2, NewAccountsPerHour = 2, MailsPerHour = 2, PostsPerMinute = 2 };

    [Theory]
    [InlineData(Routes.SignInAnonymously, "{}")]
    [InlineData(Routes.SignIn, """{"provider":"password","email":"ece@example.com","password":"tahmin"}""")]
    [InlineData(Routes.SendResetMail, """{"email":"N@example.com"}""")]
    public async Task A_client_over_a_limit_gets_429_and_others_behind_the_same_proxy_do_not(string route, string body)
    {
        string[] clients = ["2001:db8::1", "2001:db8::2", "203.0.113.9, 2001:db8::3", "203.0.113.9"];
        var limited = new List<bool>();

        foreach (var client in clients) limited.Add(await IsLimitedAsync(route, body.Replace("N@", $"{limited.Count}@"), client));

        Assert.Equal([false, false, true, false], limited);
    }

    [Fact]
    public async Task One_address_cannot_be_flooded_with_mails_from_many_clients()
    {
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

        Assert.Equal(third, await StatusOf(ece.SendPostAsync("ay", "Üç")));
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

    protected override BackendOptions Adjust(BackendOptions options) => options with { Embedded = false, Limits = Two };

    private async Task<bool> IsLimitedAsync(string route, string body, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Backend.BaseAddress, route))
        {
            Headers = { { "X-Forwarded-For", client } },
            Content = new StringContent(body),
        };
        using var response = await TestReader.Http.SendAsync(request);
        return response.StatusCode == HttpStatusCode.TooManyRequests;
    }
}
