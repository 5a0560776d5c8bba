namespace Quillnest.ProfileCreationSystem;

// PLACEHOLDER
public sealed partial class ProfileCreationController : Component
{
}
