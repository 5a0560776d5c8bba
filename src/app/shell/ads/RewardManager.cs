/*
 * Sets the badge as the reward to present before loading the pop-up's scene, since the pop-up
 * reads it on starting.
 */
namespace Quillnest.Shell;

/// <summary>Presents a beta user's badge, once on each device.</summary>
public sealed class RewardManager : Singleton<RewardManager>
{
    public RewardPopUpController.Reward RewardToBePresented { get; set; }

    protected override void OnStarted()
    {
        if (LocalPrefsManager.Instance.BetaBadgeChecked) return;
        // Marked before the user is examined, so a user without beta status uses up the check too.
        LocalPrefsManager.Instance.MarkBetaBadgeConditionAsChecked();
        if (!UserDataManager.Instance.CurrentUser.BetaUser) return;
        RewardToBePresented = RewardPopUpController.Reward.BetaBadge;
        NavigationController.Instance.LoadRewardPopUpScene();
    }
}
