namespace Quillnest.LibrarySystem;

/// <summary>One story of the catalogue, shared by every screen that shows it.</summary>
public sealed class LibraryItemBaseData
{
    /// <summary>A member's name is the catalogue's "type" value.</summary>
    public enum LibraryItemType
    {
        interactive,
        text,
    }

    /// <summary>The placeholder that a list shows while its first page loads.</summary>
    public LibraryItemBaseData()
    {
        IsActive = true;
        Type = LibraryItemType.text;
        UpdatedAt = PublishedAt = Clock.Now;
    }

    public LibraryItemBaseData(IReadOnlyDictionary<string, object?> fields, string id)
    {
        fields.RejectNulls(
            "isActive", "title", "writerId", "writerName", "description", "type", "updatedAt", "publishedAt", "tags", "coverUrl",
            "viewCount", "favCount", "episodeCost");
        Id = id;
        IsActive = fields.FlagOrFalse("isActive");
        Title = fields.Text("title");
        WriterId = fields.Text("writerId");
        WriterName = fields.Text("writerName");
        Description = fields.Text("description");
        Type = fields.Text("type") == nameof(LibraryItemType.text) ? LibraryItemType.text : LibraryItemType.interactive;
        UpdatedAt = WholeSeconds(fields.Date("updatedAt"));
        PublishedAt = WholeSeconds(fields.Date("publishedAt"));
        Tags = fields.GetValueOrDefault("tags") is string tag ? [tag] : fields.Texts("tags");
        CoverUrl = fields.Text("coverUrl");
        ViewCount = fields.Int("viewCount");
        FavCount = fields.IntOrZero("favCount");
        EpisodeCost = fields.IntOrZero("episodeCost");
    }

    public bool IsActive { get; }
    public string Id { get; } = "";
    public string? Title { get; }
    public string? WriterId { get; }
    public string? WriterName { get; }
    public string? Description { get; }
    public LibraryItemType Type { get; }
    public DateTime UpdatedAt { get; set; }
    public DateTime PublishedAt { get; set; }
    public List<string> Tags { get; } = [];
    public string? CoverUrl { get; set; }
    public int FavCount { get; }
    public int ViewCount { get; set; }

    /// <summary>The price in gems of each paid chapter or episode.</summary>
    public int EpisodeCost { get; set; }

    /// <summary>A text story's chapters by number, once its page has read them.</summary>
    public SortedDictionary<int, TextStoryChapterMetaData> ChapterMetaDataList { get; set; } = [];

    public bool IsPlaceholder => Id == "";

    private static DateTime WholeSeconds(DateTime time) => time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond));
}
