namespace Quillnest.Core;

/// <summary>Sorts the reader into audiences: analytics properties, and the push topic of each story they have begun.</summary>
public sealed class AudienceManager : Manager<AudienceManager>
{
    public void SetAsDiaryUser() => CloudServicesManager.App.Analytics.SetUserProperty("DiaryUser", "true");

    public void SetAsForumUser() => CloudServicesManager.App.Analytics.SetUserProperty("ForumUser", "true");

    public void SubscribeToStory(string storyId) => CloudServicesManager.App.Push.Subscribe(storyId).Succeeds().Forget();

    public void UnsubscribeFromStory(string storyId) => CloudServicesManager.App.Push.Unsubscribe(storyId).Succeeds().Forget();
}
