using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Cloud;

/// <summary>
/// An ad network of our own: a short sheet for a fixed reward, until the device has reached the remote daily limit.
/// </summary>
internal sealed class StandInAds(RemoteConfig config, DeviceIds device, string capFile, TimeProvider time, StandInScreens screens)
    : IAdService, IDisposable
{
    private const int RewardAmount = 10;
    private static readonly TimeSpan Length = TimeSpan.FromSeconds(5);
    private static readonly AdInfo Info = new("Stand-in", "RewardedVideo");

    private readonly AdCap cap = new(capFile, config, time);
    private CancellationTokenSource? capWatch;
    private string? rewardName;
    private bool showing;

    public event Action<bool>? AvailabilityChanged;
    public event Action<AdInfo>? Opened;
    public event Action<AdInfo>? Clicked;
    public event Action<AdPlacement>? Rewarded;
    public event Action? Closed;
    public event Action<string>? ShowFailed;

    public string AdvertiserId => device.AdvertiserId;
    public bool IsRewardedAvailable { get; private set; }
    public bool IsInterstitialReady { get; private set; }

    public void Start(string rewardName)
    {
        this.rewardName = rewardName;
        UpdateAvailability();
    }

    public void SetPaused(bool paused)
    {
        // Timers stand still while the machine sleeps, and the cap may have lifted meanwhile.
        if (!paused) UpdateAvailability();
    }

    public bool IsCapped(string placementName) => cap.IsReached;

    public AdPlacement? GetPlacement(string placementName) =>
        rewardName is null ? null : new(placementName, rewardName, RewardAmount);

    public void ShowRewarded(string placementName)
    {
        if (IsRewardedAvailable && GetPlacement(placementName) is { } placement) Show(placement).Forget();
        else ShowFailed?.Invoke("No ad is available.");
    }

    public void LoadInterstitial() => IsInterstitialReady = rewardName is not null;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady || showing) return;
        IsInterstitialReady = false;
        Show(new AdPlacement("Interstitial", "", 0)).Forget();
    }

    public void Dispose() => capWatch?.Cancel();

    private async Task Show(AdPlacement placement)
    {
        if (screens.ShowAd is not { } sheet)
        {
            ShowFailed?.Invoke("There is no ad sheet.");
            return;
        }

        showing = true;
        try
        {
            UpdateAvailability();
            Opened?.Invoke(Info);
            if (await sheet(placement, Length, () => Clicked?.Invoke(Info)) && placement.RewardAmount > 0)
            {
                cap.Count();
                Rewarded?.Invoke(placement);
            }
        }
        finally
        {
            showing = false;
            Closed?.Invoke();
            UpdateAvailability();
        }
    }

    private void UpdateAvailability()
    {
        if (rewardName is null) return;
        capWatch?.Cancel();
        if (cap.IsReached && cap.WindowLeft > TimeSpan.Zero) UpdateAfter(cap.WindowLeft, (capWatch = new()).Token).Forget();

        var available = !showing && !cap.IsReached;
        if (available == IsRewardedAvailable) return;
        IsRewardedAvailable = available;
        AvailabilityChanged?.Invoke(available);
    }

    private async Task UpdateAfter(TimeSpan wait, CancellationToken cancel)
    {
        // Whole seconds, since a timer drops fractions of a millisecond; a day at most, since it cannot wait for months.
        await Task.Delay(TimeSpan.FromSeconds(Math.Min(Math.Ceiling(wait.TotalSeconds), TimeSpan.SecondsPerDay)), time, cancel)
            .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        if (!cancel.IsCancellationRequested) UpdateAvailability();
    }
}
