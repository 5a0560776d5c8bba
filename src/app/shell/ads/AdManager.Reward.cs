namespace Quillnest.Shell;

public partial class AdManager
{
    /// <summary>What a watched ad has earned.</summary>
    public sealed class Reward(string rewardName, int rewardAmount)
    {
        /// <summary>A member's name is the currency's key in the user document.</summary>
        public enum RewardType
        {
            ZentraGems,
        }

        public RewardType NewRewardType { get; } = Enum.GetValues<RewardType>().FirstOrDefault(type =>
            type.ToString() == rewardName);
        public int RewardAmount { get; } = rewardAmount;
    }
}
