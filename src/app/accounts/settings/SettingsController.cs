namespace Quillnest.Accounts;

// PLACEHOLDER
public sealed partial class SettingsController : Component
{
}
