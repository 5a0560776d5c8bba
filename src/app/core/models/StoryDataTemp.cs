/*
 * Carries a story's progress as plain settable values, with the progress of its episodes nested in
 * a dictionary.
 */
namespace Quillnest.Models;

/// <summary>Story progress in the form in which it can be kept on the device.</summary>
public sealed record StoryDataTemp
{
    public string? Id { get; set; }
    public string? Type { get; set; }
    public bool IsLiked { get; set; }
    public bool IsStarted { get; set; }
    public string? LastCheckpoint { get; set; }
    public string? LastPlayed { get; set; }
    public int LastPlayedEpisode { get; set; }
    public int LastPurchasedChapter { get; set; }
    public int LastUnlockedChapter { get; set; }
    /// <summary>
    /// Record equality compares this list and the dictionaries by reference, so two instances with
    /// equal contents but separate collections are not equal.
    /// </summary>
    public List<int> TextStoryChapterProgress { get; set; } = [];
    public Dictionary<string, int> UserChoices { get; set; } = [];
    public Dictionary<string, int> UserReputations { get; set; } = [];
    public Dictionary<string, EpisodeDataTemp> EpisodeData { get; set; } = [];
}
