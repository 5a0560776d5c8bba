/*
 * Turns a chapter's database record into typed values, while its text stays in a separate file.
 * GetParagraphList fetches that file through FileCacheManager by ScenarioUrl only when asked, so a
 * chapter can be listed without its text.
 */
using Quillnest.Protocol;

namespace Quillnest.LibrarySystem;

/// <summary>One chapter of a text story.</summary>
public sealed class TextStoryChapterMetaData
{
    public TextStoryChapterMetaData(IReadOnlyDictionary<string, object?> fields, string id)
    {
        fields.RejectNulls("chapterName", "publishedAt", "paragraphCount", "isFree", "scenarioUrl");
        // The chapter's number is the document's id, not one of its fields.
        Id = FieldValue.ToIntOrZero(id);
        ChapterTitle = fields.Text("chapterName");
        // Takes the raw value before Date is called on the same field, because reading dates can
        // convert timestamps in place.
        Timestamp = fields.GetValueOrDefault("publishedAt");
        PublishedAt = fields.Date("publishedAt");
        // A record without this field counts as one paragraph.
        ParagraphCount = fields.IntOrZero("paragraphCount", absent: 1);
        IsFree = fields.FlagOrFalse("isFree");
        ScenarioUrl = fields.Text("scenarioUrl");
    }

    public int Id { get; set; }
    public string? ChapterTitle { get; set; }
    public DateTime PublishedAt { get; set; }
    public int ParagraphCount { get; set; }
    public string? ScenarioUrl { get; set; }
    public bool IsFree { get; set; }
    public object? Timestamp { get; set; }

    /// <returns>The paragraphs in order, or null when the chapter's file cannot be had.</returns>
    public async Task<List<string>?> GetParagraphList() =>
        await FileCacheManager.GetFileData(ScenarioUrl) is { } bytes ? ChapterText.Paragraphs(bytes) : null;
}
