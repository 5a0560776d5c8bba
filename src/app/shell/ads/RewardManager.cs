namespace Quillnest.Shell;

// PLACEHOLDER
public sealed partial class RewardManager : Component
{
}
