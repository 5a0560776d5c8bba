/*
 * Reads progress from the database and turns the fields of its documents into story and episode
 * records. The public lookups query a collection by id and give null when nothing matches, while
 * the private fetches go straight to a document's path. GetReputations and
 * GetReputationsForEpisode also write what they read into the current record. A failed read
 * reaches the caller as an exception, which TryReset and TakeStoredCheckpoint catch.
 */
namespace Quillnest.StorySystem;

// Reading the stored progress.
public sealed partial class UserStoryDataManager
{
    public static async Task<List<UserEpisodeData>> FetchUserEpisodeData(string storyId) =>
        (await Db.From(EpisodesPath(storyId)).Get()).ConvertAll(episode => new UserEpisodeData(episode.Fields));

    public static async Task<UserStoryData?> CheckIfStoryHasBeenPlayed(string storyId) =>
        await Db.From(ProgressPath).Where("StoryId", storyId).Get() is [var story, ..]
            ? new UserStoryData(story.Fields, story.Id)
            : null;

    public static async Task<UserEpisodeData?> CheckIfEpisodeHasBeenPlayed(UserStoryData storyData, int episodeId) =>
        await Db.From(EpisodesPath(storyData.StoryId)).Where("EpisodeId", episodeId).Get() is [var episode, ..]
            ? new UserEpisodeData(episode.Fields)
            : null;

    /// <summary>Reads the stored reputations, and takes them into the current record.</summary>
    public async Task<Dictionary<string, int>> GetReputations(string storyId)
    {
        Snapshot story;
        try
        {
            story = await Db.Get(StoryPath(storyId));
        }
        catch (CloudException error)
        {
            Log.Error("Error fetching reputations: " + error.Message);
            throw;
        }

        if (!story.Exists) Log.Warning("No such document!");
        var inMemory = CurrentStoryUserData.Reputations;
        var reputations = new Dictionary<string, int>();
        // An absent or non-map field counts as empty. Characters that are not stored, or whose
        // value does not parse, keep their total in memory but are missing from the result.
        foreach (var (character, value) in story.Fields.GetValueOrDefault(ReputationsKey) as Fields ?? [])
        {
            if (FieldValue.TryToInt(value, out var total)) reputations[character] = inMemory[character] = total;
            else Log.Warning("Failed to parse reputation for character: " + character);
        }

        return reputations;
    }

    private static async Task<UserStoryData> FetchUserStoryData(string storyId) =>
        new((await Db.Get(StoryPath(storyId))).Fields, storyId);

    /// <summary>
    /// A missing document yields a record without reputations, which is not written back.
    /// </summary>
    private static async Task<UserEpisodeData> FetchUserEpisodeDataForActiveEpisode(string storyId, int lastPlayedEpisode) =>
        await FetchEpisode(storyId, lastPlayedEpisode) ?? new UserEpisodeData(lastPlayedEpisode, new Dictionary<string, int>());

    private static async Task<UserEpisodeData?> FetchEpisode(string storyId, int episodeId) =>
        await Db.Get(EpisodePath(storyId, episodeId)) is { Exists: true } episode
            ? new UserEpisodeData(episode.Fields, episodeId)
            : null;

    /// <summary>The reputations as they stood when an episode began.</summary>
    private async Task<Dictionary<string, int>> GetReputationsForEpisode(string storyId, int episodeId)
    {
        // CreateNewUserEpisodeData passes the number before the new episode's, so creating episode
        // 1 asks for 0 and ends here without a read.
        if (episodeId < 2) return FirstReputations();
        // Taken before the await, so the episode joins this record even if another story is loaded
        // meanwhile.
        var story = CurrentStoryUserData;
        var episode = story.FindEpisode(episodeId) ?? await FetchEpisode(storyId, episodeId);
        if (episode is null) return FirstReputations();
        story.AddUserEpisodeData(episode);
        return episode.StartingReputations;
    }
}
