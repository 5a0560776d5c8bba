/*
 * Picks what to announce as it starts, from the badge waiting in RewardManager or the reward kept
 * in AdManager, and shows it by name through PrepareRewardPopUp. Closing clears both sources and
 * unloads the scene.
 */
namespace Quillnest.Shell;

/// <summary>Announces the gems of a watched ad, or the beta badge.</summary>
public sealed partial class RewardPopUpController : Component
{
    public RewardPopUpController()
    {
        InitializeComponent();
        okButton.OnTap(ClickOk);
    }

    /// <summary>Matched with <see cref="AdManager.Reward.RewardType"/> by name.</summary>
    public enum Reward
    {
        None,
        BetaBadge,
        ZentraGems,
    }

    public static void ClickOk()
    {
        SoundController.Click();
        AdManager.Instance.ClearLastReward();
        // Skipped when no RewardManager is alive, as there is then no badge to clear.
        RewardManager.Live?.RewardToBePresented = Reward.None;
        NavigationController.Instance.UnloadRewardPopUpScene();
    }

    public void PrepareRewardPopUp(string? rewardName, int amount)
    {
        // Null, "None" and unknown names end here, and the scene is unloaded without showing
        // anything.
        if (rewardName is not (nameof(Reward.ZentraGems) or nameof(Reward.BetaBadge)))
        {
            NavigationController.Instance.UnloadRewardPopUpScene();
            return;
        }

        var gems = rewardName == nameof(Reward.ZentraGems);
        (gemPicture.IsVisible, badgePicture.IsVisible) = (gems, !gems);
        rewardText.Text = gems ? amount.ToText() + " Elmas kazandın!" : "Beta Kullanıcı rozeti kazandın!";
        SoundController.Instance.PlaySfx(SoundEffect.Reward);
        IsVisible = true;
        // Starts small so that the tween has something to grow from; OutBack overshoots full size
        // briefly before settling.
        rewardPicture.LocalScale = 0.6;
        Tweens.Scale(rewardPicture, 1, 0.4).Eased(Ease.OutBack);
    }

    protected override void OnStarted()
    {
        var earned = AdManager.Instance.LastReward;
        var waiting = RewardManager.Live?.RewardToBePresented ?? Reward.None;
        // A waiting badge goes before earned gems, and its amount of 0 is not displayed.
        if (waiting != Reward.None) PrepareRewardPopUp(waiting.ToString(), 0);
        else PrepareRewardPopUp(earned?.NewRewardType.ToString(), earned?.RewardAmount ?? 0);
    }
}
