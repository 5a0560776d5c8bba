namespace Quillnest.Community;

// PLACEHOLDER
public sealed partial class NotificationListController : Component
{
}
