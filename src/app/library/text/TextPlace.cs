using System.Text.Json;
using Quillnest.Platform.Device;

namespace Quillnest.LibrarySystem;

/// <summary>
/// The paragraph at the top of a chapter, counted from 0 like the chapter, with the paragraphs that the database may have held
/// for that chapter when it was reached: the one it last answered with, then those that this device sent since without an
/// answer. Null in a place kept by a build that did not keep them.
/// </summary>
public sealed record TextPlace(int Paragraph, int Chapter, IReadOnlyList<int>? Stored)
    : IJournalledPlace<TextPlace, UserTextStoryData>
{
    // Every build reads the place from these two.
    private const string ParagraphKey = "ParagraphIndex";
    private const string ChapterKey = "ChapterIndex";

    // The whole place again, with what it was reached from, in one value. A build that does not know it leaves it behind
    // when it writes a place of its own, so it counts only beside the place that it repeats.
    private const string WholeKey = "ReadingPlace";

    // What the database held, kept on its own by the build before; one build older still leaves it behind beside a place of
    // its own. Read where nothing better is kept, and never written.
    private const string StoredKey = "ParagraphStored";

    public static IReadOnlyList<string> Keys { get; } = [ParagraphKey, ChapterKey, WholeKey, StoredKey];

    public static TextPlace Read(IPreferences preferences, Func<string, string> key)
    {
        var (paragraph, chapter) = (preferences.GetInt(key(ParagraphKey)), preferences.GetInt(key(ChapterKey)));
        if (Whole(preferences.GetString(key(WholeKey))) is { } whole && whole.Paragraph == paragraph && whole.Chapter == chapter)
        {
            return whole;
        }

        return new(paragraph, chapter, preferences.HasKey(key(StoredKey)) ? [preferences.GetInt(key(StoredKey))] : null);
    }

    public void Write(IPreferences preferences, Func<string, string> key)
    {
        preferences.SetInt(key(ParagraphKey), Paragraph);
        preferences.SetInt(key(ChapterKey), Chapter);
        preferences.SetString(key(WholeKey), JsonSerializer.Serialize(new Kept(Paragraph, Chapter, Stored?.ToArray())));
        preferences.DeleteKey(key(StoredKey));
    }

    // A place that does not say what it was reached from is applied, as the build that kept it would have done: the reader
    // is more likely to have left it on this device than to have read on elsewhere since.
    public bool IsBasedOn(UserTextStoryData stored) =>
        Stored is not { } reachedFrom || reachedFrom.Contains(stored.StoredChapterProgress(Chapter));

    public TextPlace Sent() => Stored is { } reachedFrom ? this with { Stored = MayBeStored.With(reachedFrom, Paragraph) } : this;

    public bool Equals(TextPlace? other) =>
        other is not null && (Paragraph, Chapter) == (other.Paragraph, other.Chapter)
        && (Stored ?? []).SequenceEqual(other.Stored ?? []) && Stored is null == other.Stored is null;

    public override int GetHashCode() => HashCode.Combine(Paragraph, Chapter, Stored?.Count);

    private static TextPlace? Whole(string json) =>
        KeptJson.Read<Kept>(json) is { } kept ? new(kept.Paragraph, kept.Chapter, kept.Stored) : null;

    private sealed record Kept(int Paragraph, int Chapter, int[]? Stored);
}
