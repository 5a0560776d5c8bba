/*
 * Holds a diary's style choices and pages, built new for a story, from a stored field map, or by
 * the JSON serializer.
 */
using System.Text.Json.Serialization;
using Quillnest.LibrarySystem;

namespace Quillnest.Community;

/// <summary>A reader's diary of one story. The property names are its JSON keys.</summary>
public sealed class DiaryData
{
    public DiaryData(string backgroundId, LibraryItemBaseData baseData) =>
        (itemId, this.baseData, this.backgroundId) = (baseData.Id, baseData, backgroundId);

    public DiaryData(IReadOnlyDictionary<string, object?> fields, LibraryItemBaseData baseData)
        : this(fields.Text("backgroundId") ?? "", baseData)
    {
        // A missing or differently shaped value gives a diary without pages.
        var pages = fields.GetValueOrDefault("diaryEntries") as Fields ?? [];
        // The map's own keys are dropped; the order comes from the entry dates alone.
        diaryEntries = [.. pages.Values.Select(page => new DiaryEntry(FieldValue.ToMap(page))).OrderBy(entry => entry.entryDate)];
        fontColorId = fields.Text("fontColorId") ?? "";
        fontId = fields.Text("fontId") ?? "";
        lastSyncedAt = DiaryEntry.ReadDate(fields, "lastSyncedAt");
    }

    /// <summary>
    /// The serializer uses this one and then fills the properties through their setters.
    /// </summary>
    [JsonConstructor]
    private DiaryData()
    {
    }

    public string? itemId { get; set; }

    /// <summary>
    /// Left out of the JSON, so it is null after deserializing, while itemId still names the story.
    /// </summary>
    [JsonIgnore]
    public LibraryItemBaseData? baseData { get; set; }

    /// <summary>Oldest first.</summary>
    public List<DiaryEntry> diaryEntries { get; set; } = [];

    public string backgroundId { get; set; } = "";

    public string fontColorId { get; set; } = "";

    public string fontId { get; set; } = "";

    public DateTime lastSyncedAt { get; set; }
}
