/*
 * Checks how gems are earned, spent and kept in step with the stored balance. Two tests start from
 * a scripted episode with a paid choice, one runs into the daily ad limit, and two use a second
 * client on the same account to change the balance behind the running app's back. The tests
 * compare what the screen shows with what the back end stores, and count requests to tell a
 * refusal made in the app from one made after asking.
 */
using Quillnest.Core;
using Quillnest.Platform.Cloud;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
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
        // The balance must show after the pop-up has closed, so the 10 seen here can't be the
        // store's own.
        await app.Until(() => !StoreController.StoreOpen && app.Sees("10"));

        await app.Tap("Fal baktır");
        // The request has to go out before the new balance can arrive: 10 earned less 7 spent
        // leaves 3.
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
        // The feedback must name the line that was on screen, B01, along with its story and
        // episode. The episode number comes back as a long, hence 1L.
        Assert.Equal(["InGame", "fener", 1L, "B01"], [sent["FeedbackType"], sent["StoryId"], sent["EpisodeId"], sent["LineId"]]);

        await app.Tap("Kalk");
        // The button can be seen before it is enabled, so both are awaited before the ending
        // screen is used.
        await app.Until(() => app.Sees("Ana Menüye Dön") && app.Button("Ana Menüye Dön").IsEffectivelyEnabled);
        await app.Tap("Bizi değerlendir");
        Assert.Single(app.OpenedUrls);
        await app.EarnTenGems(GemSteps.StoreAdButton);

        // With the story scene gone, the ad has played over the main menu, and its ten gems must
        // still be stored.
        Assert.Null(Scenes.Find<StoryScene>());
        Assert.Equal(10, await app.StoredGems());
    }, TestBackend.SampleContent);

    [Fact]
    public Task A_reader_reaches_the_daily_ad_limit_and_can_watch_again_in_the_next_window() => Run(async app =>
    {
        await app.AllowAds(daily: 5);
        await app.Start();
        // Five ads use up the daily allowance set above, after which the ad button is dimmed.
        for (var ad = 0; ad < 5; ad++) await app.EarnTenGems();
        Assert.Equal(0.2, app.AdButtonOpacity());

        // The window is 24 hours long: after 21 the message must announce 3 more, and skipping
        // those brings the button back to full opacity.
        await app.Skip(TimeSpan.FromHours(21));
        await app.Restart();
        await app.Tap("Reklam izle");
        await app.UntilSeen("3 saat sonra yeni reklam izleyebilirsiniz.");

        await app.Skip(TimeSpan.FromHours(3));
        await app.Until(() => app.Sees("Reklam izle") && app.AdButtonOpacity() == 1);
        await app.EarnTenGems();

        var counter = await AdCooldownNotificationManager.GetAdWatchData(app.Uid);
        // The window's count has started over and holds one ad, while the total holds all six,
        // which at ten gems each make 60.
        Assert.Equal((1, 6, 60), (counter.AdsWatched, counter.TotalAdsWatched, await app.StoredGems()));
        await app.UntilSeen("60");
    });

    [Fact]
    public Task A_second_device_shows_every_stored_balance_and_is_refused_for_it_at_the_first_try() => Run(async app =>
    {
        var (_, first) = await TwoDevicesWithAPaidChapter(app);
        using var device = first;

        // The first device earns and spends; the running second one shows each balance as it is stored.
        foreach (var (change, stored) in new[] { (10, 10), (20, 30), (-25, 5) })
        {
            // Changes add up: 0 + 10 = 10, 10 + 20 = 30, 30 - 25 = 5. Each is awaited before the
            // next, so that no balance in between can be skipped unnoticed.
            await ChangeGems(app, first, change);
            await app.Hear(() => UserDataManager.Instance.ZentraGems.Count == stored);
        }

        await app.UntilSeen("5");
        await TapBuy(app);
        await app.UntilSeen("Elmas Yetersiz");
        // No purchase request may have gone out: the app knew of the 5 gems and refused by itself.
        Assert.Equal((5, 0), (await app.StoredGems(), app.Network.Count("purchaseTextStoryEpisode")));
    });

    [Fact]
    public Task A_purchase_refused_for_gems_spent_on_another_device_a_moment_ago_says_so() => Run(async app =>
    {
        var (reader, first) = await TwoDevicesWithAPaidChapter(app, gems: 30);
        using var device = first;
        // The closing space ends the match at the full address, so that a longer address with the
        // same beginning is not held.
        var balanceStream = EventStream.Address([$"Users/{reader.Uid}"]) + " ";

        using (app.Network.HoldWhen(request => request.StartsWith(balanceStream, StringComparison.Ordinal)))
        {
            // The restart comes inside the hold so that the balance stream opened by the new run
            // is the one held back. The 25 gems spent next then go unheard.
            await app.Restart();
            await ChangeGems(app, first, -25);
            await TapBuy(app);
            await app.UntilSeen("Elmas Yetersiz");
        }

        // The stale balance let the purchase be asked for; the refusal's look at the stored one corrected it.
        Assert.Equal((5, 1), (UserDataManager.Instance.ZentraGems.Count, app.Network.Count("purchaseTextStoryEpisode")));
    });

    /// <summary>
    /// Sets up a story whose second chapter is unlocked but not yet bought, signs the app in as its
    /// reader, and signs a separate client in to the same account. That client has its own data
    /// directory but shares the app's clock. The caller owns it and must dispose of it.
    /// </summary>
    private static async Task<(TestReader Reader, CloudClient First)> TwoDevicesWithAPaidChapter(TestApp app, int gems = 0)
    {
        await app.Backend.AddStory("ay", "Ay Işığı");
        await app.Backend.AddChapter("ay", 1, free: true, Chapters.Text(1, 3));
        await app.Backend.AddChapter("ay", 2, free: false, Chapters.Text(2, 3));
        var reader = await app.Backend.NewWriterAsync("ayse");
        await reader.AddGemsAsync(gems);
        await app.Backend.MergeAsync(
            $"{reader.UserPath}/TextStoryData/ay", new() { ["LastUnlockedChapter"] = 2, ["LastPurchasedChapter"] = 1 });
        await app.StartAs(reader);

        var first = new CloudClient(Task.FromResult(app.Backend.BaseAddress), app.NewDataDirectory(), time: app.Time);
        await first.Auth.SignIn(new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
        return (reader, first);
    }

    /// <summary>
    /// Sends an increment, not a new total, so the change applies to whatever balance is stored at
    /// that moment.
    /// </summary>
    private static Task ChangeGems(TestApp app, CloudClient device, int change) =>
        device.Db.Merge(app.UserPath, new() { ["UserCurrencies"] = new Fields { ["ZentraGems"] = new Increment(change) } });

    private static async Task TapBuy(TestApp app)
    {
        await app.Tap("Ay Işığı");
        await app.Advance(1.2);
        await app.Tap("2. Bölümü Satın Al");
    }

    /// <summary>
    /// Swaps the first chapter's scenario for the paid-choice script before the app starts, so that
    /// the download fetches the new one. Returns once the paid option can be tapped.
    /// </summary>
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
