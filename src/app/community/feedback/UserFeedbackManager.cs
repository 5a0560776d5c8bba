namespace Quillnest.Community;

// PLACEHOLDER
public sealed partial class UserFeedbackManager : Manager<UserFeedbackManager>
{
}
