namespace Quillnest.Tests.Support;

/// <summary>Gives a story of the catalogue its chapters.</summary>
public static class Chapters
{
    /// <summary>Adds a published chapter named "Kısım N", with the given fields changed or added.</summary>
    public static Task AddChapter(
        this TestBackend backend, string storyId, int number, bool free, string file, Fields? with = null)
    {
        var fields = new Fields
        {
            ["chapterName"] = Name(number),
            ["scenarioUrl"] = backend.AddFile($"{storyId}-{number}.txt", file),
            ["isFree"] = free,
            ["isPublished"] = true,
            ["publishedAt"] = Catalogue.PublishedAt,
        };
        foreach (var (key, value) in with ?? []) fields[key] = value;
        return backend.PutAsync($"Stories/{storyId}/Chapters/{number}", fields);
    }

    public static string Name(int number) => $"Kısım {number}";

    /// <summary>The file of a text chapter whose paragraphs each take one line.</summary>
    public static string Text(int chapter, int paragraphs) =>
        string.Join('\\', Enumerable.Range(0, paragraphs).Select(index => Paragraph(chapter, index)));

    public static string Paragraph(int chapter, int index) => $"Paragraf {chapter}.{index}";
}
