using Quillnest.Community;

namespace Quillnest.Shell;

/// <summary>Counts each user's rewarded ads, and explains in the banner why none is on offer.</summary>
public sealed class AdCooldownNotificationManager : Manager<AdCooldownNotificationManager>
{
    private const string LimitMessage = "Günlük izleyebileceğiniz reklam sınırını aştınız. Lütfen daha sonra tekrar deneyin.";
    private const string UnknownMessage = "Bilinmeyen bir hata oluştu. Lütfen daha sonra tekrar deneyin.";

    private Task lastTurn = Task.CompletedTask;

    public static async Task<AdWatchData> GetAdWatchData(string userId)
    {
        var document = await CloudServicesManager.Db.Get(CounterPath(userId));
        if (document.Exists) return AdWatchData.From(document.Fields);
        Log.Error("No ad watch data found for user.");
        return default;
    }

    public static async Task<bool> SaveAdWatchData(string userId, AdWatchData data)
    {
        try
        {
            await CloudServicesManager.Db.Set(CounterPath(userId), data.ToDictionary());
            return true;
        }
        catch (CloudException error)
        {
            Log.Error("Error saving ad watch data: " + error.Message);
            return false;
        }
    }

    /// <exception cref="CloudException">The counter could not be read.</exception>
    public Task AdWatchedSuccessfully(string userId) => InTurn(userId, async data =>
    {
        var (now, watched, total) = (Clock.Now, data.AdsWatched, data.TotalAdsWatched + 1);
        if (watched == 0 || WindowLeft(data) <= 0) await SaveAdWatchData(userId, new(1, now, now, total));
        else if (watched < AdLimitsConfig.DailyAds) await SaveAdWatchData(userId, new(watched + 1, data.LastAdTime, now, total));
    });

    /// <summary>Shows why no ad is offered. A count below the limit means that the ad service has a cap of its own.</summary>
    /// <exception cref="CloudException">The counter could not be read.</exception>
    public Task CanUserWatchAd(string userId) => InTurn(userId, async data =>
    {
        var belowLimit = data.LastAdTime == default || data.AdsWatched < AdLimitsConfig.DailyAds;
        if (belowLimit) await SaveAdWatchData(userId, data with { AdsWatched = 0, PreviousAdTime = data.LastAdTime });
        NotificationManager.Instance.ShowAdCooldownNotification(belowLimit ? LimitMessage : WaitMessage(data));
    });

    private static string CounterPath(string userId) => $"{Paths.User(userId)}/AdData/AdCooldown";

    // In UTC, so that a change of the clocks neither shortens nor lengthens a wait.
    private static double SecondsSince(DateTime time) => (Clock.UtcNow - time.ToUniversalTime()).TotalSeconds;

    private static double WindowLeft(AdWatchData data) => AdLimitsConfig.CooldownBetweenRefresh - SecondsSince(data.LastAdTime);

    private static string WaitMessage(AdWatchData data)
    {
        var atLimit = data.AdsWatched == AdLimitsConfig.DailyAds;
        if (!atLimit && AdLimitsConfig.CooldownBetweenAds <= 0) return UnknownMessage;
        var seconds = atLimit ? WindowLeft(data) : AdLimitsConfig.CooldownBetweenAds - SecondsSince(data.PreviousAdTime);
        return seconds switch
        {
            >= 3600 when atLimit => FormattableString.Invariant($"{seconds / 3600:0} saat sonra yeni reklam izleyebilirsiniz."),
            >= 60 => FormattableString.Invariant($"{seconds / 60:0} dakika sonra yeni reklam izleyebilirsiniz."),
            > 0 => "Bir dakika içinde yeni reklam izleyebilirsiniz.",
            _ => UnknownMessage,
        };
    }

    /// <summary>The counter is read and then replaced, so two updates that overlapped would count as one.</summary>
    private Task InTurn(string userId, Func<AdWatchData, Task> update)
    {
        return lastTurn = After(lastTurn);

        async Task After(Task earlier)
        {
            await earlier
                .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
            await update(await GetAdWatchData(userId));
        }
    }
}
