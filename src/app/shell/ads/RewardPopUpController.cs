namespace Quillnest.Shell;

// PLACEHOLDER
public sealed partial class RewardPopUpController : Component
{
}
