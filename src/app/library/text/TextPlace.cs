using Quillnest.Platform.Device;

namespace Quillnest.LibrarySystem;

/// <summary>
/// The paragraph at the top of a chapter, counted from 0 like the chapter, with the paragraph that the database held for
/// that chapter when it was reached; null in a place kept by a build that did not keep it.
/// </summary>
public sealed record TextPlace(int Paragraph, int Chapter, int? StoredParagraph)
    : IJournalledPlace<TextPlace, UserTextStoryData>
{
    private const string ParagraphKey = "ParagraphIndex";
    private const string ChapterKey = "ChapterIndex";
    private const string StoredKey = "ParagraphStored";

    public static IReadOnlyList<string> Keys { get; } = [ParagraphKey, ChapterKey, StoredKey];

    public static TextPlace Read(IPreferences preferences, Func<string, string> key) => new(
        preferences.GetInt(key(ParagraphKey)),
        preferences.GetInt(key(ChapterKey)),
        preferences.HasKey(key(StoredKey)) ? preferences.GetInt(key(StoredKey)) : null);

    public void Write(IPreferences preferences, Func<string, string> key)
    {
        preferences.SetInt(key(ParagraphKey), Paragraph);
        preferences.SetInt(key(ChapterKey), Chapter);
        if (StoredParagraph is { } stored) preferences.SetInt(key(StoredKey), stored);
        else preferences.DeleteKey(key(StoredKey));
    }

    // A place that does not say what it was reached from is applied, as the build that kept it would have done: the reader
    // is more likely to have left it on this device than to have read on elsewhere since.
    public bool IsBasedOn(UserTextStoryData stored) =>
        StoredParagraph is not { } reachedFrom || stored.StoredChapterProgress(Chapter) == reachedFrom;
}
