namespace Quillnest.Shell;

/// <summary>The operator's limits on rewarded ads. All are 0 until start-up has fetched them.</summary>
public static class AdLimitsConfig
{
    /// <summary>How many ads are counted in one window.</summary>
    public static int DailyAds => Read("dailyAds");

    /// <summary>Seconds to wait after the last ad, once the count is above <see cref="DailyAds"/>.</summary>
    public static int CooldownBetweenAds => Read("cooldownBetweenAds");

    /// <summary>The length of the window in seconds.</summary>
    public static int CooldownBetweenRefresh => Read("cooldownBetweenRefresh");

    public static async Task FetchConfigValues()
    {
        await Services.Cloud.Config.Fetch();
        Log.Info($"Fetched values: {DailyAds}, {CooldownBetweenAds}, {CooldownBetweenRefresh}");
    }

    private static int Read(string key) => unchecked((int)Services.Cloud.Config.WholeNumber(key));
}
