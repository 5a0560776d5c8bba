using System.Text.Json;

namespace Quillnest.StorySystem;

// A downloaded episode can be played to its end without a connection. So its ending is kept on the device, for each account,
// until the back end has it.
public sealed partial class UserStoryDataManager
{
    private Task sendingEndings = Task.CompletedTask;

    public void MarkEpisodeCompleted() => CurrentStoryUserData.FinishEpisode(CurrentEpisodeId);

    public void FinishEpisode(string storyId, int episodeId)
    {
        var story = CurrentStoryUserData;
        KeepEndings(Uid, [.. UnsentEndings(Uid), new Ending(storyId, episodeId, story.Reputations, story.UserChoices)]);
        Resender.Instance.KeepSending();
    }

    public bool HasUnsentEndings() => UnsentEndings(Uid).Count > 0;

    /// <summary>Sends the endings kept on the device, each once, joining a sending under way.</summary>
    /// <returns>Whether it went through.</returns>
    public async Task<bool> SendEndings()
    {
        await StoreEndings();
        return true;
    }

    public static Task AddNewEpisode(string storyId, int episodeId, Dictionary<string, int> previousEpisodeReputations)
    {
        var path = EpisodePath(storyId, episodeId);
        var fields = NewEpisodeFields(episodeId, isStarted: false, previousEpisodeReputations);
        fields["PlayedChoices"] = new Fields { ["FirstLine"] = 0 };

        // A merge would keep characters met only in an earlier run, and a reset would bring their reputation back.
        return Task.WhenAll(Db.Merge(path, fields), Db.Update(path, new() { [ReputationsKey] = previousEpisodeReputations }));
    }

    private static string EndingsKey(string uid) => $"UnsentEndings/{uid}";

    private static List<Ending> UnsentEndings(string uid) =>
        JsonSerializer.Deserialize<List<Ending>>(Services.Preferences.GetString(EndingsKey(uid), "[]")) ?? [];

    private static void KeepEndings(string uid, List<Ending> endings)
    {
        if (endings.Count == 0) Services.Preferences.DeleteKey(EndingsKey(uid));
        else Services.Preferences.SetString(EndingsKey(uid), JsonSerializer.Serialize(endings));
        Services.Preferences.Save();
    }

    private static async Task SendEndingsAs(string uid)
    {
        while (uid == Uid && UnsentEndings(uid) is [var ending, ..])
        {
            var stored = await FetchUserStoryData(ending.StoryId);
            if (uid != Uid) return;

            // It may have arrived though its answer did not, and another device may have played on since.
            if (stored.LastPlayedEpisode <= ending.EpisodeId) await Store(ending);
            KeepEndings(uid, UnsentEndings(uid)[1..]);
        }
    }

    private static async Task Store(Ending ending)
    {
        var (path, next) = (StoryPath(ending.StoryId), ending.EpisodeId + 1);
        await Task.WhenAll(
            Db.Merge(EpisodePath(ending.StoryId, ending.EpisodeId), new() { ["IsCompleted"] = true }),
            AddNewEpisode(ending.StoryId, next, ending.Reputations));

        // Last, since it tells that all is stored. It repeats what was written during the episode, which may have failed too.
        await Db.Merge(path, new()
        {
            ["IsStarted"] = true,
            ["LastPlayedEpisode"] = next,
            ["LastCheckpoint"] = UserStoryData.NoCheckpoint,
            [ReputationsKey] = ending.Reputations,
            ["UserChoices"] = ending.Choices.ToDictionary(choice => choice.Key, choice => choice.Value.ToText()),
        });
    }

    /// <summary>Comes before anything that builds on the stored progress.</summary>
    private Task StoreEndingsOf(string storyId) =>
        UnsentEndings(Uid).Exists(ending => ending.StoryId == storyId) ? StoreEndings() : Task.CompletedTask;

    private Task StoreEndings() => sendingEndings.IsCompleted ? sendingEndings = SendEndingsAs(Uid) : sendingEndings;

    private sealed record Ending(
        string StoryId, int EpisodeId, Dictionary<string, int> Reputations, Dictionary<string, int> Choices);
}
