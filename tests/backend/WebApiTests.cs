/*
 * Sends the profile form through the web API and compares what is stored, and fetches a legal page
 * made from a text file to compare its HTML.
 */
using Quillnest.Protocol;

namespace Quillnest.Tests.Backend;

/// <summary>The profile form and the legal pages.</summary>
public sealed class WebApiTests : BackendTest
{
    [Fact]
    public async Task The_profile_form_is_stored_for_its_sender_and_may_be_empty()
    {
        const string Route = Routes.WebApi + "user";
        var reader = await Backend.NewReaderAsync();
        static MultipartFormDataContent Form(string tags) =>
            new() { { new StringContent("1"), "avatarId" }, { new StringContent(tags), "favouriteTagId" } };

        // An empty form is accepted, a tag that is no number is refused, and a sender without a
        // session gets 401.
        Assert.Equal(200, await StatusOf(reader.SendAsync(Route, Form("3,5"))));
        Assert.Equal(200, await StatusOf(reader.SendAsync(Route, new MultipartFormDataContent())));
        Assert.Equal(400, await StatusOf(reader.SendAsync(Route, Form("3,x"))));
        Assert.Equal(401, await StatusOf(Stranger.SendAsync(Route, Form("7"))));

        // The first form's values are still there: the empty form cleared nothing, and the refused
        // "3,x" did not store its valid 3.
        AssertJson("{'avatarId':1,'favouriteTagId':[3,5]}", await Backend.GetAsync($"{reader.UserPath}/Profile/Web"));
    }

    [Fact]
    public async Task A_legal_page_shows_its_text_literally()
    {
        // The first line becomes the heading, the line break inside the paragraph becomes a space,
        // and the tags are escaped.
        Backend.AddFile("legal/privacy-policy.txt", "Gizlilik\n\n<script>çerez\nyok</script>");

        using var page = await Stranger.SendAsync(Routes.PrivacyPolicyPage);

        Assert.Contains(
            "<h1>Gizlilik</h1>\n<p>&lt;script&gt;çerez yok&lt;/script&gt;</p>", await page.Content.ReadAsStringAsync());
    }
}
