using System.Text.Json;
using Quillnest.Platform.Device;

namespace Quillnest.StorySystem;

/// <summary>
/// The line shown last, with its episode and the checkpoints that the database may have held when it was shown: the one it
/// last answered with, then those that this device sent since without an answer.
/// </summary>
public sealed record EpisodePlace(int Episode, string Line, IReadOnlyList<string> Stored)
    : IJournalledPlace<EpisodePlace, UserStoryData>
{
    // Every build reads the place from these three, the last being the checkpoint that the database last answered with.
    private const string EpisodeKey = "CheckpointEpisode";
    private const string LineKey = "CheckpointLine";
    private const string StoredKey = "CheckpointStored";

    // The whole place again, with every checkpoint it may have been reached from, in one value. A build that does not know it
    // leaves it behind when it writes a place of its own, so it counts only beside the place that it repeats.
    private const string WholeKey = "EpisodePlace";

    public static IReadOnlyList<string> Keys { get; } = [EpisodeKey, LineKey, StoredKey, WholeKey];

    public static EpisodePlace Read(IPreferences preferences, Func<string, string> key)
    {
        var place = new EpisodePlace(
            preferences.GetInt(key(EpisodeKey)), preferences.GetString(key(LineKey)), [preferences.GetString(key(StoredKey))]);
        return Whole(preferences.GetString(key(WholeKey))) is { Stored: [var answered, ..] } whole
            && (whole.Episode, whole.Line, answered) == (place.Episode, place.Line, place.Stored[0])
                ? whole
                : place;
    }

    public void Write(IPreferences preferences, Func<string, string> key)
    {
        preferences.SetInt(key(EpisodeKey), Episode);
        preferences.SetString(key(LineKey), Line);
        preferences.SetString(key(StoredKey), Stored[0]);
        preferences.SetString(key(WholeKey), JsonSerializer.Serialize(new Kept(Episode, Line, [.. Stored])));
    }

    /// <summary>False once the database has moved on: to another episode, or to a line that another device stored.</summary>
    public bool IsBasedOn(UserStoryData stored) =>
        Episode == stored.LastPlayedEpisode && Stored.Any(checkpoint => Normal(checkpoint) == Normal(stored.LastCheckpoint));

    public EpisodePlace Sent() => this with { Stored = MayBeStored.With(Stored, Line) };

    public bool Equals(EpisodePlace? other) =>
        other is not null && (Episode, Line) == (other.Episode, other.Line) && Stored.SequenceEqual(other.Stored);

    public override int GetHashCode() => HashCode.Combine(Episode, Line, Stored.Count);

    // The empty text, which the player reads as no checkpoint, is stored before a first line was shown.
    private static string Normal(string checkpoint) => checkpoint == "" ? UserStoryData.NoCheckpoint : checkpoint;

    private static EpisodePlace? Whole(string json) =>
        KeptJson.Read<Kept>(json) is { Line: not null, Stored: [_, ..] } kept ? new(kept.Episode, kept.Line, kept.Stored) : null;

    private sealed record Kept(int Episode, string Line, string[] Stored);
}
