namespace Quillnest.Shell;

// PLACEHOLDER
public sealed partial class RewardedAdButtonController : Component
{
}
