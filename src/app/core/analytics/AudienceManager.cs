namespace Quillnest.Core;

/// <summary>Sorts the reader into audiences: analytics properties, and the push topic of each story they have begun.</summary>
public sealed class AudienceManager : Manager<AudienceManager>
{
    public void SetAsDiaryUser() => Services.Cloud.Analytics.SetUserProperty("DiaryUser", "true");

    public void SetAsForumUser() => Services.Cloud.Analytics.SetUserProperty("ForumUser", "true");

    public void SubscribeToStory(string storyId) => Services.Cloud.Push.Subscribe(storyId).Succeeds().Forget();

    public void UnsubscribeFromStory(string storyId) => Services.Cloud.Push.Unsubscribe(storyId).Succeeds().Forget();
}
