namespace Quillnest.Accounts;

// PLACEHOLDER
public sealed partial class ProfileController : Component
{
}
