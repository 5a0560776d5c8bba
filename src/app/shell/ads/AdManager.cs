/*
 * Passes requests for ads to the ad service and turns its reward event into gems. OnCreated
 * subscribes to the service's events; one keeps RewardedVideoAvailability current, which
 * ShowRewardedAd checks. A reward goes through Grant, which has the ad counted, credits the gems
 * behind a loading overlay, and opens the pop-up only when the credit succeeded. LastReward
 * carries the result to that pop-up, which clears it when closed.
 */
using Quillnest.StorySystem;

namespace Quillnest.Shell;

/// <summary>Shows rewarded videos and credits what they earn.</summary>
public sealed partial class AdManager : Manager<AdManager>
{
    /// <summary>
    /// Credits can overlap, so a count rather than a flag tells when the last one is done.
    /// </summary>
    private int creditsUnderWay;

    /// <summary>A member's name is the placement's name at the ad service.</summary>
    public enum RewardedAdPlacement
    {
        DefaultRewardedVideo,
        Item_Store,
        Level_Start,
        Level_Complete,
        Select_Option,
    }

    public bool RewardedVideoAvailability { get; private set; }

    /// <summary>The credited reward that the pop-up presents, until that is closed.</summary>
    public Reward? LastReward { get; private set; }

    private static IAdService Ads => Services.Cloud.Ads;

    public void Initialize()
    {
        Ads.Start(nameof(Reward.RewardType.ZentraGems));
        AddUserAdvertisementId();
    }

    public void AddUserAdvertisementId() => CloudServicesManager.Db
        .Merge(UserDataManager.Instance.UserPath, new() { ["AdvertiserId"] = Ads.AdvertiserId }).Succeeds().Forget();

    public void ShowRewardedAd(RewardedAdPlacement placement)
    {
        // Without an available video the call does nothing, and the caller gets no sign of it.
        if (RewardedVideoAvailability) Ads.ShowRewarded(placement.ToString());
    }

    public void ShowEpisodeStartAd() => ShowRewardedAd(RewardedAdPlacement.Level_Start);

    public void ShowEpisodeCompleteAd()
    {
        // The episode is left first and in any case, even when no video is available to follow.
        EpisodeLoader.Instance.EndEpisodeAndReturnToMainMenu();
        ShowRewardedAd(RewardedAdPlacement.Level_Complete);
    }

    public void ShowOptionAd() => Ads.ShowRewarded(nameof(RewardedAdPlacement.Select_Option));

    public bool RewardedAdIsCapped(RewardedAdPlacement placement) => Ads.IsCapped(placement.ToString());

    /// <summary>
    /// Null when the service returns no such placement. A reward name that matches no RewardType
    /// still yields a Reward, of the enum's first member.
    /// </summary>
    public Reward? GetPlacementInfo(RewardedAdPlacement placement) =>
        Ads.GetPlacement(placement.ToString()) is { } info ? new Reward(info.RewardName, info.RewardAmount) : null;

    public void LoadInterstitial() => Ads.LoadInterstitial();

    public void ShowInterstitial()
    {
        if (Ads.IsInterstitialReady) Ads.ShowInterstitial();
    }

    public void ClearLastReward() => LastReward = null;

    protected override void OnCreated()
    {
        // Held in a local so that each handler is removed from the same object it was added to.
        var ads = Ads;
        Listen(() => ads.Opened += OnOpened, () => ads.Opened -= OnOpened);
        Listen(() => ads.Clicked += OnClicked, () => ads.Clicked -= OnClicked);
        Listen(() => ads.Rewarded += OnRewarded, () => ads.Rewarded -= OnRewarded);
        Listen(
            () => ads.AvailabilityChanged += RewardedVideoAvailabilityChangedEvent,
            () => ads.AvailabilityChanged -= RewardedVideoAvailabilityChangedEvent);
    }

    protected override void OnPaused() => Ads.SetPaused(true);

    protected override void OnResumed() => Ads.SetPaused(false);

    private static void OnOpened(AdInfo ad) => AnalyticsManager.SendAFAdViewEvent(ad.Network, ad.Unit);

    private static void OnClicked(AdInfo ad) => AnalyticsManager.SendAFAdClickEvent(ad.Network, ad.Unit);

    private void RewardedVideoAvailabilityChangedEvent(bool available) => RewardedVideoAvailability = available;

    private void OnRewarded(AdPlacement placement) => Grant(new Reward(placement.RewardName, placement.RewardAmount)).Forget();

    private async Task Grant(Reward reward)
    {
        // Started without waiting, so that a slow or failed count does not hold up the credit.
        AdCooldownNotificationManager.Instance
            .AdWatchedSuccessfully(UserDataManager.Instance.CurrentUser.Uid).Succeeds().Forget();
        if (await WhileAlive(CreditBehindOverlay(reward)))
        {
            // Must be set before the scene loads, because the pop-up reads it as it starts.
            LastReward = reward;
            NavigationController.Instance.LoadRewardPopUpScene();
            return;
        }

        Prompts.Failure("Ödülün hesabına eklenemedi. Bağlantını kontrol edip tekrar dene.");
    }

    private async Task<bool> CreditBehindOverlay(Reward reward)
    {
        var navigation = NavigationController.Instance;
        creditsUnderWay++;
        // Lowered before the overlay is loaded, so the overlay cannot find it still raised by an
        // earlier credit.
        navigation.RewardReady = false;
        navigation.LoadLoadingAnimationScene();
        try
        {
            // Awaited here rather than returned as a task, or the finally block would run before
            // the credit was finished.
            return await TransactionManager.Instance.AddReward(reward);
        }
        finally
        {
            // With two credits under way, the first to end brings the count from 2 to 1 and leaves
            // this false; the second brings it to 0 and sets it true. A credit that throws is
            // counted down too.
            navigation.RewardReady = --creditsUnderWay == 0;
        }
    }
}
