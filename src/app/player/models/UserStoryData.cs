/*
 * Keeps the reader's state in one story in memory: choices, reputations, outfits, the current
 * episode and checkpoint, and a record for each episode begun or prepared. A new story starts from
 * the defaults of the properties, and the second constructor overwrites them from a stored
 * document. LastPlayedEpisode and LastCheckpoint belong together, since a line id means something
 * only within its episode. FinishEpisode moves both on, prepares the next record and then hands
 * over to UserStoryDataManager.
 */
using System.Globalization;
using Quillnest.StorySystem;

namespace Quillnest.Models;

/// <summary>The reader's progress in one interactive story.</summary>
public sealed class UserStoryData(string storyId)
{
    /// <summary>The checkpoint of an episode that starts at its first line.</summary>
    public const string NoCheckpoint = "0";

    public UserStoryData(IReadOnlyDictionary<string, object?> fields, string storyId) : this(storyId)
    {
        WatchedEpisodeAds = fields.List("WatchedEpisodeAds", FieldValue.ToIntOrZero);
        UserChoices = fields.MapOf("UserChoices", FieldValue.ToInt);
        OwnedCasualOutfits = fields.MapOfIntLists("OwnedCasualOutfits");
        OwnedEventOutfits = fields.MapOfIntLists("OwnedEventOutfits");
        Reputations = fields.MapOf("UserReputations", FieldValue.ToInt);
        LastPlayedEpisode = fields.Int("LastPlayedEpisode", absent: 1);
        LastPurchasedEpisode = fields.Int("LastPurchasedEpisode", absent: 1);
        IsLiked = fields.FlagOrFalse("IsLiked");
        IsStarted = fields.FlagOrFalse("IsStarted");
        // Without this field the date stays at DateTime.MinValue. Text that is no date throws a
        // FormatException. The invariant culture keeps the device's language from swapping day and
        // month.
        if (fields.Text("LastPlayedAt") is { } playedAt) LastPlayedAt = DateTime.Parse(playedAt, CultureInfo.InvariantCulture);
        LastCheckpoint = fields.Text("LastCheckpoint") ?? NoCheckpoint;
    }

    public string StoryId { get; } = storyId;

    /// <summary>The chosen option, from 1, by episode number and line id: "3B12" is line B12 of episode 3.</summary>
    public Dictionary<string, int> UserChoices { get; } = [];

    public Dictionary<string, List<int>> OwnedCasualOutfits { get; } = [];
    public Dictionary<string, List<int>> OwnedEventOutfits { get; } = [];
    public Dictionary<string, int> Reputations { get; set; } = [];
    public int LastPlayedEpisode { get; private set; } = 1;
    public int LastPurchasedEpisode { get; set; } = 1;
    public string LastCheckpoint { get; private set; } = NoCheckpoint;
    public DateTime LastPlayedAt { get; }
    public bool IsLiked { get; set; }
    public bool IsStarted { get; }
    public List<UserEpisodeData> UserEpisodeDataList { get; } = [];
    public List<int> WatchedEpisodeAds { get; } = [];

    public UserEpisodeData? FindEpisode(int episodeId) => UserEpisodeDataList.Find(episode => episode.EpisodeId == episodeId);

    /// <summary>
    /// A second record for the same episode is ignored, so the purchases and flags of the first one
    /// stay.
    /// </summary>
    public void AddUserEpisodeData(UserEpisodeData episode)
    {
        if (FindEpisode(episode.EpisodeId) is null) UserEpisodeDataList.Add(episode);
    }

    public void ResetEpisodeProgress(int episodeId)
    {
        LastPlayedEpisode = episodeId;
        LastCheckpoint = NoCheckpoint;
    }

    public void SaveLastCheckPoint(string lineId) => LastCheckpoint = lineId;

    /// <summary>
    /// A later choice at the same line replaces the earlier one. For "3B12" and 2 the result is
    /// "3B12 : 2".
    /// </summary>
    public string SaveUserChoice(string episodeLineId, int choiceIndex)
    {
        UserChoices[episodeLineId] = choiceIndex;
        return episodeLineId + " : " + choiceIndex.ToText();
    }

    /// <exception cref="KeyNotFoundException">No choice was made there.</exception>
    public int UserChoiceForLine(string lineId) => UserChoices[lineId];

    /// <summary>
    /// Leaves the checkpoint alone, unlike ResetEpisodeProgress.
    /// </summary>
    public void UpdateLastPlayedEpisode(int episodeId) => LastPlayedEpisode = episodeId;

    /// <summary>
    /// Finishing episode 3 marks its record completed, sets LastPlayedEpisode to 4 and the
    /// checkpoint to "0", and gives episode 4 the present reputations as its starting point. These
    /// are copied, so changes made during episode 4 do not alter what a reset goes back to.
    /// </summary>
    public void FinishEpisode(int episodeId)
    {
        var nextId = episodeId + 1;
        FindEpisode(episodeId)?.FinishEpisode();
        ResetEpisodeProgress(nextId);

        // After a replay the next episode has a record already, with the reputations of the earlier run.
        if (FindEpisode(nextId) is { } next) next.StartingReputations = new(Reputations);
        else UserEpisodeDataList.Add(new UserEpisodeData(nextId, Reputations));

        // Takes the finished episode's id, although LastPlayedEpisode already names the next one.
        UserStoryDataManager.Instance.FinishEpisode(StoryId, episodeId);
    }
}
