using Quillnest.Core;
using Quillnest.Shell;

namespace Quillnest.Tests.Support;

/// <summary>Earning gems as a reader does, and looking at what the back end holds of it.</summary>
public static class GemSteps
{
    public const string StoreAdButton = "Reklam izle, 10 Elmas kazan";

    extension(TestApp app)
    {
        public string AdCounterPath => $"{app.UserPath}/AdData/AdCooldown";

        /// <summary>Takes effect at the next start.</summary>
        public Task AllowAds(int daily, int secondsBetween = 30) => app.Backend.PutAsync("RemoteConfigs/Settings", new()
        {
            ["dailyAds"] = daily,
            ["cooldownBetweenAds"] = secondsBetween,
            ["cooldownBetweenRefresh"] = 86_400,
        });

        /// <summary>Taps an ad button and sits the ad out.</summary>
        public async Task WatchAd(string button = "Reklam izle")
        {
            await app.Tap(button);
            await app.UntilSeen("Temsilî reklam");
            await app.Skip(TimeSpan.FromSeconds(5));
        }

        public async Task EarnTenGems(string button = "Reklam izle")
        {
            await app.WatchAd(button);
            await app.UntilSeen("10 Elmas kazandın!");
            await app.Tap("Tamam");
        }

        /// <summary>Credits gems without an ad.</summary>
        public async Task GiveGems(int gems)
        {
            if (!await TransactionManager.Instance.ChangeGems(gems))
                throw new InvalidOperationException("The gems were refused.");
        }

        /// <summary>Sets the stored balance behind the app's back.</summary>
        public Task StoreGems(int gems) =>
            app.Backend.MergeAsync(app.UserPath, new() { ["UserCurrencies"] = new Fields { ["ZentraGems"] = gems } });

        public double AdButtonOpacity(string button = "Reklam izle") => app.Control<RewardedAdButtonController>(button).Opacity;

        public async Task<long> StoredGems() =>
            (long?)await app.UserField("UserCurrencies", "ZentraGems") ?? 0;
    }
}
