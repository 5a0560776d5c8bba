using Quillnest.Core;
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.StorySystem;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

public sealed class GemJourneyTests : AppTest
{
    private const string PaidChoice = """
        <scenario>
          <dialogue line_id="B01">
            <background>1</background><text>Kahve bitti.</text><op_count>2</op_count>
            <op_1>Kalk</op_1><op_1_next_line>99999</op_1_next_line>
            <op_2>Fal baktır</op_2><op_2_next_line>B02</op_2_next_line><op_2_cost>G7</op_2_cost>
          </dialogue>
          <dialogue line_id="B02">
            <background>1</background><text>Sana bir yol var.</text><next_line_id>99999</next_line_id>
          </dialogue>
          <dialogue line_id="99999"><text>Son.</text></dialogue>
        </scenario>
        """;

    [Fact]
    public Task A_reader_short_of_gems_earns_them_in_the_store_pop_up_and_buys_the_choice() => Run(async app =>
    {
        await PlayToThePaidChoice(app);
        await app.Tap("Fal baktır");
        await app.Tap("Mağazaya Git");
        await app.EarnTenGems(GemSteps.StoreAdButton);
        await app.UntilSeen("10");
        await app.Tap("Kapat");
        await app.Until(() => !StoreController.StoreOpen && app.Sees("10"));

        await app.Tap("Fal baktır");
        await app.Until(() => app.Network.Count("purchaseOption") > 0);
        await app.Hear(() => UserDataManager.Instance.ZentraGems.Count == 3);
        await app.UntilSeen("Sana bir yol var.");

        await app.Tap("Duraklat");
        await app.UntilSeen("3");
        Assert.Equal(3, await app.StoredGems());
    }, TestBackend.SampleContent);

    [Fact]
    public Task A_reader_sends_feedback_from_a_line_and_watches_the_ending_screens_ad_over_the_main_menu() => Run(async app =>
    {
        await PlayToThePaidChoice(app);
        await app.Tap("Geri bildirim");
        await app.Type("Mesajın", "Kahve soğuktu.");
        await app.Tap("Gönder");
        await app.Tap("Tamam");
        var sent = Assert.Single(await app.Backend.ListAsync("Feedbacks")).Fields;
        Assert.Equal(["InGame", "fener", 1L, "B01"], [sent["FeedbackType"], sent["StoryId"], sent["EpisodeId"], sent["LineId"]]);

        await app.Tap("Kalk");
        await app.Until(() => app.Sees("Ana Menüye Dön") && app.Button("Ana Menüye Dön").IsEffectivelyEnabled);
        await app.Tap("Bizi değerlendir");
        Assert.Single(app.OpenedUrls);
        await app.EarnTenGems(GemSteps.StoreAdButton);

        Assert.Null(Scenes.Find<StoryScene>());
        Assert.Equal(10, await app.StoredGems());
    }, TestBackend.SampleContent);

    [Fact]
    public Task A_reader_reaches_the_daily_ad_limit_and_can_watch_again_in_the_next_window() => Run(async app =>
    {
        await app.AllowAds(daily: 5);
        await app.Start();
        for (var ad = 0; ad < 5; ad++) await app.EarnTenGems();
        Assert.Equal(0.2, app.AdButtonOpacity());

        await app.Skip(TimeSpan.FromHours(21));
        await app.Restart();
        await app.Tap("Reklam izle");
        await app.UntilSeen("3 saat sonra yeni reklam izleyebilirsiniz.");

        await app.Skip(TimeSpan.FromHours(3));
        await app.Until(() => app.Sees("Reklam izle") && app.AdButtonOpacity() == 1);
        await app.EarnTenGems();

        var counter = await AdCooldownNotificationManager.GetAdWatchData(app.Uid);
        Assert.Equal((1, 6, 60), (counter.AdsWatched, counter.TotalAdsWatched, await app.StoredGems()));
        await app.UntilSeen("60");
    });

    private static async Task PlayToThePaidChoice(TestApp app)
    {
        await app.Backend.MergeAsync("Stories/fener/Chapters/1",
            new() { ["scenarioUrl"] = app.Backend.AddFile("fal.xml", PaidChoice) });
        await app.Start();
        await app.Tap("Kapat");
        await app.Tap("On Bir Dakika");
        await app.Tap("İndir");
        await app.Tap("Oyna");
        await app.UntilSeen("Devam etmek için dokun");
        await app.Tap("Hikâyeye devam et");
        await app.Until(() => app.Sees("Fal baktır") && app.Button("Fal baktır").IsEnabled);
    }
}
