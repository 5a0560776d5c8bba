using System.Globalization;

namespace Quillnest.StorySystem;

/// <summary>Holds the reader's progress in the interactive story being viewed or played, and stores each change to it.</summary>
public sealed partial class UserStoryDataManager : Manager<UserStoryDataManager>
{
    private const string ReputationsKey = "UserReputations";

    private UserStoryData? current;
    private int loads;

    /// <summary>The progress in the story that was loaded last.</summary>
    public UserStoryData CurrentStoryUserData =>
        current ?? throw new InvalidOperationException("No story's progress has been loaded.");

    public string CurrentStoryId { get; private set; } = "";

    public int CurrentEpisodeId { get; private set; }

    private static Database Db => CloudServicesManager.Db;

    private static string Uid => UserDataManager.Instance.CurrentUser.Uid;

    private static string ProgressPath => Paths.StoryProgress(Uid);

    private static string Today => Clock.Now.Date.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads the story's record with that of the episode to play next. A story that was never played gets the defaults.
    /// </summary>
    public async Task<UserStoryData> GetUserStoryData(string storyId)
    {
        var request = ++loads;
        await StoreEndingsOf(storyId);
        var story = await FetchUserStoryData(storyId);

        // The late answer for a page that was closed must not replace the record of the story opened since.
        if (request == loads) (current, storedCheckpoints) = (story, MayBeStored<string>.Held(story.LastCheckpoint));
        BringCheckpoint(story).Forget();
        story.AddUserEpisodeData(await FetchUserEpisodeDataForActiveEpisode(storyId, story.LastPlayedEpisode));
        return story;
    }

    /// <summary>Chooses the episode that the story scene will play.</summary>
    public void LoadEpisodeData(string storyId, int episodeId)
    {
        (CurrentStoryId, CurrentEpisodeId) = (storyId, episodeId);

        // Otherwise a pause before the first line would store a line of the episode played before.
        lastCheckpoint = GetLastCheckpoint();
    }

    /// <summary>Writes the records of a story's first play.</summary>
    public async Task AddStoryToUserStoryData(string storyId, int episodeId)
    {
        var fields = new Fields
        {
            [ReputationsKey] = AsFields(FirstReputations()),
            ["UserChoices"] = new Fields { ["FirstLine"] = 0 },
            ["OwnedCasualOutfits"] = new Fields { ["0"] = new List<object?> { 0 } },
            ["OwnedEventOutfits"] = new Fields { ["0"] = new List<object?> { 0 } },
            ["IsStarted"] = false,
            ["LastPlayedEpisode"] = 1,
            ["LastCheckpoint"] = UserStoryData.NoCheckpoint,
            ["LastPlayed"] = Today,
        };
        await Db.Merge(StoryPath(storyId), fields).Succeeds();
        current = new UserStoryData(fields, storyId);
        (lastCheckpoint, storedCheckpoints) = (UserStoryData.NoCheckpoint, MayBeStored<string>.Held(UserStoryData.NoCheckpoint));
        CreateNewUserEpisodeData(storyId, episodeId, isStarted: true, current).Succeeds().Forget();
    }

    public void UpdateLastPlayedEpisode(string storyId, int episodeId)
    {
        Save(StoryPath(storyId), new() { ["LastPlayedEpisode"] = episodeId, ["IsStarted"] = true, ["LastPlayed"] = Today });
        CurrentStoryUserData.UpdateLastPlayedEpisode(episodeId);
    }

    /// <summary>Goes back to the start of an episode, with the reputations it began with. What was bought stays bought.</summary>
    public void ResetStoryProgressToEpisode(string storyId, int episodeId, Action? onSuccess, Action? onFailure)
    {
        Report().Forget();

        async Task Report() => (await TryReset(storyId, episodeId) ? onSuccess : onFailure)?.Invoke();
    }

    private static string StoryPath(string storyId) => $"{ProgressPath}/{storyId}";

    private static string EpisodesPath(string storyId) => $"{StoryPath(storyId)}/EpisodeData";

    private static string EpisodePath(string storyId, int episodeId) => $"{EpisodesPath(storyId)}/{episodeId.ToText()}";

    private static void Save(string path, Fields fields) => Db.Merge(path, fields).Succeeds().Forget();

    // The placeholder entry keeps a new map from being empty.
    private static Dictionary<string, int> FirstReputations() => new() { ["FirstChar"] = 0 };

    private static Fields AsFields(Dictionary<string, int> numbers) => numbers.ToDictionary(n => n.Key, n => (object?)n.Value);

    private static Fields NewEpisodeFields(int episodeId, bool isStarted, Dictionary<string, int> reputations) => new()
    {
        ["EpisodeId"] = episodeId,
        ["CurrentOutfit"] = "0",
        ["IsStarted"] = isStarted,
        ["IsCompleted"] = false,
        [ReputationsKey] = AsFields(reputations),
    };

    private async Task CreateNewUserEpisodeData(string storyId, int episodeId, bool isStarted, UserStoryData userStoryData)
    {
        var fields = NewEpisodeFields(episodeId, isStarted, await GetReputationsForEpisode(storyId, episodeId - 1));
        fields["PurchasedOptions"] = new Fields { ["FirstLine"] = new List<object?>() };

        // The story scene may ask for the record before the write is answered.
        userStoryData.AddUserEpisodeData(new UserEpisodeData(fields));
        await Db.Merge(EpisodePath(storyId, episodeId), fields);
    }

    private async Task<bool> TryReset(string storyId, int episodeId)
    {
        try
        {
            await StoreEndingsOf(storyId);

            // Read afresh: the record in memory may lack purchases, or stand in for a document that is missing.
            var episode = await FetchEpisode(storyId, episodeId);
            if ((episodeId > 1 ? episode?.StartingReputations : FirstReputations()) is not { } reputations) return false;
            await Db.Update(StoryPath(storyId), new()
            {
                ["LastCheckpoint"] = UserStoryData.NoCheckpoint,
                ["LastPlayedEpisode"] = episodeId,
                [ReputationsKey] = reputations,
            });
            if (current?.StoryId != storyId) return true;

            current.ResetEpisodeProgress(episodeId);
            storedCheckpoints = MayBeStored<string>.Held(UserStoryData.NoCheckpoint);
            current.Reputations = new(reputations);
            current.UserEpisodeDataList.RemoveAll(known => known.EpisodeId == episodeId);
            current.AddUserEpisodeData(episode ?? new UserEpisodeData(episodeId, reputations));
            return true;
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error($"Could not reset {storyId} to episode {episodeId}: {error.Message}");
            return false;
        }
    }
}
