using System.Text.Json;
using Quillnest.Platform.Device;

namespace Quillnest.StorySystem;

/// <summary>The line shown last, with its episode and the checkpoints that the database may have held when it was shown.</summary>
public sealed record EpisodePlace(int Episode, string Line, MayBeStored<string> Stored)
    : IJournalledPlace<EpisodePlace, UserStoryData>
{
    // Every build reads the place from these three, the last being the checkpoint that the database last answered with.
    private const string EpisodeKey = "CheckpointEpisode";
    private const string LineKey = "CheckpointLine";
    private const string StoredKey = "CheckpointStored";

    // The whole place again; see KeptPlace.
    private const string WholeKey = "EpisodePlace";

    public static IReadOnlyList<string> Keys { get; } = [EpisodeKey, LineKey, StoredKey, WholeKey];

    public static EpisodePlace Read(IPreferences preferences, Func<string, string> key) => KeptPlace.Read(
        new EpisodePlace(
            preferences.GetInt(key(EpisodeKey)),
            preferences.GetString(key(LineKey)),
            MayBeStored<string>.Held(preferences.GetString(key(StoredKey)))),
        Whole(preferences.GetString(key(WholeKey))),
        place => (place.Episode, place.Line),
        place => place.Stored);

    public void Write(IPreferences preferences, Func<string, string> key)
    {
        preferences.SetInt(key(EpisodeKey), Episode);
        preferences.SetString(key(LineKey), Line);
        preferences.SetString(key(StoredKey), Stored.LastAnswered);
        preferences.SetString(key(WholeKey), JsonSerializer.Serialize(new Kept(Episode, Line, [.. Stored.Values])));
    }

    /// <summary>False once the database has moved on: to another episode, or to a line that another device stored.</summary>
    public bool IsBasedOn(UserStoryData stored) =>
        Episode == stored.LastPlayedEpisode && Stored.Values.Any(checkpoint => Normal(checkpoint) == Normal(stored.LastCheckpoint));

    // The empty text, which the player reads as no checkpoint, is stored before a first line was shown.
    private static string Normal(string checkpoint) => checkpoint == "" ? UserStoryData.NoCheckpoint : checkpoint;

    private static EpisodePlace? Whole(string json) =>
        KeptJson.Read<Kept>(json) is { Line: not null, Stored: [_, ..] } kept
            ? new(kept.Episode, kept.Line, MayBeStored<string>.Of(kept.Stored))
            : null;

    private sealed record Kept(int Episode, string Line, string[] Stored);
}
