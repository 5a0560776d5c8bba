using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

public sealed class GemJourneyTests : AppTest
{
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
}
