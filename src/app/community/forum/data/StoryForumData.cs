namespace Quillnest.Models;

/// <summary>One story's forum, as the forum list shows it.</summary>
public sealed class StoryForumData(IReadOnlyDictionary<string, object?> fields)
{
    /// <summary>A row that stands in until the list has been read.</summary>
    public StoryForumData()
        : this(new Fields { ["StoryName"] = "Yükleniyor...", ["UpdatedAt"] = Clock.Now })
    {
    }

    public string? StoryId { get; } = fields.Text("StoryId");

    public string? StoryName { get; } = fields.Text("StoryName");

    public string? ThumbnailURL { get; } = fields.Text("ThumbnailURL");

    public int TotalPostCount { get; } = fields.Int("TotalPostCount");

    public DateTime UpdatedAt { get; } = fields.Date("UpdatedAt");
}
