using System.Globalization;

namespace Quillnest.Community;

/// <summary>One page of a diary. The property names are its JSON keys.</summary>
public sealed class DiaryEntry
{
    public DiaryEntry() => entryDate = Clock.Now;

    public DiaryEntry(IReadOnlyDictionary<string, object?> fields)
    {
        entryTitle = fields.Text("entryTitle") ?? "";
        entryContent = fields.Text("entryContent") ?? "";
        entryDate = ReadDate(fields, "entryDate");
        isPublished = fields.Flag("published");
    }

    public string entryTitle { get; set; } = "";

    public string entryContent { get; set; } = "";

    public DateTime entryDate { get; set; }

    public bool isPublished { get; set; }

    /// <summary>A diary's dates may be stored as timestamps or as text.</summary>
    internal static DateTime ReadDate(IReadOnlyDictionary<string, object?> fields, string key) =>
        fields.GetValueOrDefault(key) is string text ? DateTime.Parse(text, CultureInfo.InvariantCulture) : fields.Date(key);
}
