/*
 * Checks the path from a watched ad to stored gems, the limits on how often ads may be watched,
 * and the pop-ups on the way. RunWithAds sets those limits and starts the app before each test
 * body. The gem balance and the ad counter live in the back end, so tests hold or fail single
 * requests to see what the reader is told meanwhile. Results are compared with what is stored as
 * well as with what is displayed.
 */
using Quillnest.Core;
using Quillnest.Platform.Engine;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class RewardedAdTests : AppTest
{
    /// <summary>
    /// Shown when no waiting time is left to tell the reader about.
    /// </summary>
    private const string Unknown = "Bilinmeyen bir hata oluştu. Lütfen daha sonra tekrar deneyin.";

    [Fact]
    public Task A_reward_is_added_to_the_stored_balance_behind_the_overlay_and_every_counter_follows() => RunWithAds(async app =>
    {
        await app.Tap("Mağaza");
        await app.Skip(TimeSpan.FromSeconds(11));
        await app.StoreGems(7);

        // While the write is held, the overlay must stay and no reward may be announced. Leaving
        // the block lets the write go through.
        using (app.Network.Hold("/db/write", "ZentraGems"))
        {
            await app.WatchAd(GemSteps.StoreAdButton);
            await app.Advance(1);
            Assert.True(app.Sees("Yükleniyor"));
            Assert.False(app.SeesPartOf("kazandın"));
        }

        await app.UntilSeen("10 Elmas kazandın!");
        await app.Tap("Tamam");
        // The 7 gems stored before and the 10 earned make 17, which two counters on the screen
        // have to show.
        await app.Until(() => app.CountOf("17") == 2);
        Assert.Equal(17, await app.StoredGems());
        Assert.Contains("reward", app.Audio.Effects);
        Assert.Contains(app.Analytics, line => line.Contains("Ad View"));
    });

    [Fact]
    public Task An_ad_closed_early_earns_nothing_and_can_be_watched_again() => RunWithAds(async app =>
    {
        await app.Tap("Reklam izle");
        await app.Advance(4.5);
        await app.Tap("Ödül Almadan Kapat");
        await app.Advance(1);

        Assert.Equal(0, await app.StoredGems());
        // No counter was written, so the ad closed early uses up none of the daily three and
        // starts no waiting time.
        Assert.Null(await app.Backend.GetAsync(app.AdCounterPath));
        await app.EarnTenGems();
    });

    [Fact]
    public Task A_reward_that_could_not_be_stored_is_reported_and_not_announced() => RunWithAds(async app =>
    {
        using var failure = app.Network.Fail("/db/write", "ZentraGems");

        await app.WatchAd();
        await app.UntilSeen("Hata");
        await app.Tap("Tamam");

        // After the error is confirmed, neither the overlay nor the reward may be left, and the
        // local balance must not have run ahead of the stored one.
        Assert.Null(Scenes.Find<LoadingAnimationController>());
        Assert.Null(Scenes.Find<RewardPopUpController>());
        Assert.Equal(0, UserDataManager.Instance.ZentraGems.Count);
    });

    [Fact]
    public Task Rewards_close_together_each_count_up_to_the_limit_and_a_failed_count_blocks_no_later_one() =>
        RunWithAds(async app =>
    {
        Task Count() => AdCooldownNotificationManager.Instance.AdWatchedSuccessfully(app.Uid);
        // The first count fails and is reported to its caller. It must leave nothing behind that
        // would block the four below.
        using (app.Network.Fail("AdCooldown")) await Assert.ThrowsAsync<Quillnest.Platform.Cloud.CloudException>(Count);

        // Four counts run at the same time against a limit of three, so both totals must end at 3:
        // none of the three is lost, and the fourth adds nothing.
        await Task.WhenAll(Count(), Count(), Count(), Count());

        var counted = await AdCooldownNotificationManager.GetAdWatchData(app.Uid);
        Assert.Equal((3, 3), (counted.AdsWatched, counted.TotalAdsWatched));
    });

    /// <summary>
    /// Waiting times are rounded up: 9000 seconds are 2.5 hours and become 3 hours, and 100 seconds
    /// become 2 minutes. With 4 watched, the pause of 7200 seconds between ads counts instead and
    /// gives 120 minutes.
    /// </summary>
    [Fact]
    public Task The_banner_explains_the_wait() => RunWithAds(async app =>
    {
        (int Watched, int WindowLeft, int SinceLastAd, string Message)[] cases =
        [
            (3, 9000, 0, "3 saat sonra yeni reklam izleyebilirsiniz."),
            (3, 100, 0, "2 dakika sonra yeni reklam izleyebilirsiniz."),
            (3, 30, 0, "Bir dakika içinde yeni reklam izleyebilirsiniz."),
            (3, -1, 0, Unknown),
            (4, 9000, 0, "120 dakika sonra yeni reklam izleyebilirsiniz."),
            (4, 9000, 7200, Unknown),
            (2, 9000, 0, "Günlük izleyebileceğiniz reklam sınırını aştınız. Lütfen daha sonra tekrar deneyin."),
        ];
        foreach (var (watched, windowLeft, sinceLastAd, message) in cases)
        {
            // The start of the window is worked back from the time left in a day: with 9000
            // seconds left, it began 77,400 seconds ago.
            var counter = new AdWatchData(
                watched, Clock.UtcNow.AddSeconds(windowLeft - 86_400), Clock.UtcNow.AddSeconds(-sinceLastAd), 9);
            await app.Backend.PutAsync(app.AdCounterPath, counter.ToDictionary());

            await AdCooldownNotificationManager.Instance.CanUserWatchAd(app.Uid);

            await app.UntilSeen(message);
            // The wait lets the banner go, so that an old message is not taken for the next one.
            await app.Advance(3.2);
        }

        var reset = await AdCooldownNotificationManager.GetAdWatchData(app.Uid);
        // The last row stored 2 watched and 9 in total. Reading back 0 and 9 shows that a reset
        // spares the total.
        Assert.Equal((0, 9), (reset.AdsWatched, reset.TotalAdsWatched));
    });

    [Fact]
    public Task A_beta_user_gets_the_badge_once_on_a_device_and_gems_afterwards() => RunWithAds(async app =>
    {
        await app.Backend.MergeAsync(app.UserPath, new() { ["BetaUser"] = true });
        await app.Restart();
        // The first start already marked this device as checked, so the new flag alone brings no
        // badge. Only deleting the key, and saving that before the restart, does.
        Assert.Null(Scenes.Find<RewardPopUpController>());

        Services.Preferences.DeleteKey("beta-badge-checked");
        Services.Preferences.Save();
        await app.Restart();
        await app.UntilSeen("Beta Kullanıcı rozeti kazandın!");
        await app.Tap("Tamam");

        await app.EarnTenGems();
    });

    [Fact]
    public Task The_store_pop_up_counts_as_open_until_it_has_slid_away_or_gone_with_its_scene() => RunWithAds(async app =>
    {
        NavigationController.Instance.LoadStorePopUpScene();
        // The second tap hits a pop-up that is already closing. It still counts as open after 0.5
        // seconds and as closed after 0.9.
        await app.DoubleTap("Kapat");
        await app.Advance(0.5);
        Assert.True(StoreController.StoreOpen);
        await app.Advance(0.4);
        Assert.False(StoreController.StoreOpen);

        NavigationController.Instance.LoadStorePopUpScene();
        await app.UntilSeen("Elmas Mağazası");
        // StoreOpen is static and outlives the scene, so a pop-up that goes with its scene has to
        // clear it without sliding away.
        Scenes.Load(SceneController.Instance.MainMenuSceneIndex);
        Assert.False(StoreController.StoreOpen);
    });

    private static Task RunWithAds(Func<TestApp, Task> test) => Run(async app =>
    {
        await app.AllowAds(daily: 3, secondsBetween: 7200);
        await app.Start();
        await test(app);
    });
}
