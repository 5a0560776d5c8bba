namespace Quillnest.Platform.Cloud;

/// <summary>Serves rewarded videos and interstitials.</summary>
public interface IAdService
{
    /// <summary>Raised with the new value of <see cref="IsRewardedAvailable"/>.</summary>
    event Action<bool>? AvailabilityChanged;

    event Action<AdInfo>? Opened;
    event Action<AdInfo>? Clicked;
    event Action<AdPlacement>? Rewarded;
    event Action? Closed;
    event Action<string>? ShowFailed;

    string AdvertiserId { get; }
    bool IsRewardedAvailable { get; }
    bool IsInterstitialReady { get; }

    /// <summary>Nothing is available before this.</summary>
    /// <param name="rewardName">The name under which the app knows the currency that ads pay in.</param>
    void Start(string rewardName);

    void SetPaused(bool paused);

    bool IsCapped(string placementName);

    /// <returns>Null before <see cref="Start"/>.</returns>
    AdPlacement? GetPlacement(string placementName);

    /// <summary>The outcome arrives through the events.</summary>
    void ShowRewarded(string placementName);

    void LoadInterstitial();

    void ShowInterstitial();
}
