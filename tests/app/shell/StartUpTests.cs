using System.Net;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class StartUpTests : AppTest
{
    [Fact]
    public Task A_first_start_makes_an_account_and_the_second_keeps_it() => Run(async app =>
    {
        using (app.Network.Hold("/auth/anonymous"))
        {
            app.Launch();
            await app.UntilSeen("Kimlik doğrulanıyor");
        }

        await app.UntilMainMenu();
        var uid = app.Uid;
        Assert.True(app.Sees("Ana Sayfa"));
        Assert.Equal(true, await app.Backend.FieldAsync($"Users/{uid}", "Anonymous"));

        await app.Restart();
        Assert.Equal(uid, app.Uid);
    });

    [Theory]
    [InlineData("/health", "Bağlantı Başarısız")]
    [InlineData("OldestSupportedAppVersion", "Hata.")]
    [InlineData("/auth/anonymous", "Kayıtlı hesabına erişim sağlanamadı.")]
    [InlineData("/auth/reload", "Hata.")]
    [InlineData("/db/get {\"path\":\"Users/", "Hata.")]
    public Task A_failing_step_ends_in_a_prompt_whose_retry_gets_through(string request, string prompt) => Run(async app =>
    {
        using (app.Network.Answer(HttpStatusCode.InternalServerError, "", request))
        {
            app.Launch();
            await app.UntilSeen(prompt);
        }

        using (app.Network.Hold(request))
        {
            await app.Tap("Tekrar Dene");
            await app.UntilSeen(prompt);
        }

        await app.Tap("Tekrar Dene");
        await app.UntilMainMenu();
    });

    [Fact]
    public Task A_retired_build_is_sent_to_the_store_page_and_quits() => Run(async app =>
    {
        await app.Backend.PutAsync("RemoteConfigs/OldestSupportedAppVersion", new() { ["Android"] = "99.0" });
        app.Launch();
        await app.Tap("Güncelle");
        await app.Hear(() => !app.IsRunning);

        Assert.Equal(new Uri(app.Backend.BaseAddress, "/store"), Assert.Single(app.OpenedUrls));
    });

    [Theory]
    [InlineData("1.4.10", "1.4.9", true)]
    [InlineData("1.4.2", "1.5", false)]
    [InlineData("2.0.0", "1.9.9", true)]
    [InlineData("1.4", "1.4.0.7", true)]
    [InlineData("1.0.2", "1.x.3", false)]
    public void Versions_are_compared_as_three_numbers(string current, string oldest, bool passes) =>
        Assert.Equal(passes, AppVersionController.VerifyApplicationVersion(current, oldest));
}
