using Quillnest.Protocol;

namespace Quillnest.Core;

/// <summary>Sorts the reader into audiences: analytics properties, and the push topic of each story they have begun.</summary>
public sealed class AudienceManager : Manager<AudienceManager>
{
    public void SetAsDiaryUser() => Services.Cloud.Analytics.SetUserProperty("DiaryUser", "true");

    public void SetAsForumUser() => Services.Cloud.Analytics.SetUserProperty("ForumUser", "true");

    public void SubscribeToStory(string storyId) => Follow(storyId).Forget();

    public void UnsubscribeFromStory(string storyId) => Services.Cloud.Push.Unsubscribe(storyId).Succeeds().Forget();

    // The reader asked for nothing: following comes with beginning a story, so a refusal is not theirs to be told of
    // while they read. The log says what it costs them.
    private static async Task Follow(string storyId)
    {
        if (await Services.Cloud.Push.Subscribe(storyId).Failure() is { Code: ErrorCodes.LimitReached })
        {
            Log.Warning($"Story {storyId} is not followed, since the account follows as many stories as the server allows: "
                + "its new chapters are not announced until the account unfollows another");
        }
    }
}
