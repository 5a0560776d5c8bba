namespace Quillnest.Community;

// PLACEHOLDER
public sealed partial class NotificationButtonController : Component
{
}
