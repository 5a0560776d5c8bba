using static Quillnest.Shell.AdManager.RewardedAdPlacement;

namespace Quillnest.Shell;

/// <summary>Shows a rewarded video. While none is on offer it is dimmed, and a tap explains why.</summary>
public sealed partial class RewardedAdButtonController : Component
{
    private const double DimmedOpacity = 0.2;

    private readonly IAdService ads = Services.Cloud.Ads;
    private bool offering;

    public RewardedAdButtonController()
    {
        InitializeComponent();
        iconButton.OnTap(ClickRewardedAd);
        labelledButton.OnTap(ClickRewardedAd);
    }

    /// <summary>A wide button that names the reward, in place of the bare icon.</summary>
    public bool IsLabelled
    {
        get => labelledButton.IsVisible;
        set => (labelledButton.IsVisible, iconButton.IsVisible) = (value, !value);
    }

    /// <summary>The button of an ending screen, which leaves the story before its video starts.</summary>
    public bool EndsEpisode { get; set; }

    public void Toggle(bool enabled)
    {
        (offering, Opacity) = (enabled, enabled || IsLabelled ? 1 : DimmedOpacity);

        // A label must stay readable, so the wide button only loses its colour.
        labelledButton.Classes.Set("primary", enabled);
    }

    public Task ClickRewardedAd()
    {
        var userId = UserDataManager.Instance.CurrentUser.Uid;
        if (!offering) return AdCooldownNotificationManager.Instance.CanUserWatchAd(userId).Succeeds();
        SoundController.Click();
        Toggle(false);
        if (EndsEpisode) AdManager.Instance.ShowEpisodeCompleteAd();
        else AdManager.Instance.ShowRewardedAd(DefaultRewardedVideo);
        return Task.CompletedTask;
    }

    protected override void OnCreated()
    {
        var reward = AdManager.Instance.GetPlacementInfo(DefaultRewardedVideo);
        labelledButton.Content = reward is null ? "Reklam izle" : $"Reklam izle, {reward.RewardAmount.ToText()} Elmas kazan";
    }

    protected override void OnEnabled()
    {
        Toggle(ads.IsRewardedAvailable && !AdManager.Instance.RewardedAdIsCapped(DefaultRewardedVideo));
        ads.AvailabilityChanged += Toggle;
    }

    protected override void OnDisabled() => ads.AvailabilityChanged -= Toggle;
}
