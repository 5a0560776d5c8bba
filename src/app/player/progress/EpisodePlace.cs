using Quillnest.Platform.Device;

namespace Quillnest.StorySystem;

/// <summary>The line shown last, with its episode and the checkpoint that the database was known to hold when it was shown.</summary>
public sealed record EpisodePlace(int Episode, string Line, string StoredCheckpoint) : IJournalledPlace<EpisodePlace, UserStoryData>
{
    private const string EpisodeKey = "CheckpointEpisode";
    private const string LineKey = "CheckpointLine";
    private const string StoredKey = "CheckpointStored";

    public static IReadOnlyList<string> Keys { get; } = [EpisodeKey, LineKey, StoredKey];

    public static EpisodePlace Read(IPreferences preferences, Func<string, string> key) =>
        new(preferences.GetInt(key(EpisodeKey)), preferences.GetString(key(LineKey)), preferences.GetString(key(StoredKey)));

    public void Write(IPreferences preferences, Func<string, string> key)
    {
        preferences.SetInt(key(EpisodeKey), Episode);
        preferences.SetString(key(LineKey), Line);
        preferences.SetString(key(StoredKey), StoredCheckpoint);
    }

    /// <summary>False once the database has moved on: to another episode, or to a line that another device stored.</summary>
    public bool IsBasedOn(UserStoryData stored) =>
        Episode == stored.LastPlayedEpisode && Normal(stored.LastCheckpoint) == Normal(StoredCheckpoint);

    // The empty text, which the player reads as no checkpoint, is stored before a first line was shown.
    private static string Normal(string checkpoint) => checkpoint == "" ? UserStoryData.NoCheckpoint : checkpoint;
}
