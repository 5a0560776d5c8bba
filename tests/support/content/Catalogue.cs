namespace Quillnest.Tests.Support;

/// <summary>Puts stories into a back end's catalogue.</summary>
public static class Catalogue
{
    public static readonly DateTime PublishedAt = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The fields of a published story without a cover, with the given ones changed or added.</summary>
    public static Fields Story(string title, string type = "text", Fields? with = null)
    {
        var fields = new Fields
        {
            ["title"] = title,
            ["type"] = type,
            ["writerId"] = "yazar",
            ["writerName"] = "Deniz Yazar",
            ["description"] = "Bir varmış, bir yokmuş.",
            ["tags"] = Array.Empty<string>(),
            ["episodeCost"] = 10,
            ["viewCount"] = 0,
            ["favCount"] = 0,
            ["priority"] = 1,
            ["isActive"] = true,
            ["isPublished"] = true,
            ["publishedAt"] = PublishedAt,
            ["updatedAt"] = PublishedAt,
        };
        foreach (var (key, value) in with ?? []) fields[key] = value;
        return fields;
    }

    /// <param name="type">"text" or "interactive".</param>
    public static Task AddStory(this TestBackend backend, string id, string title, string type = "text", Fields? with = null) =>
        backend.PutAsync($"Stories/{id}", Story(title, type, with));

    /// <summary>Adds text stories "s1", "s2", ... titled "Öykü 001", "Öykü 002", ..., each changed by its number.</summary>
    public static Task AddStories(this TestBackend backend, int count, Func<int, Fields>? with = null) => backend.PutManyAsync(
        Enumerable.Range(1, count).Select(number => ($"Stories/s{number}", Story(Title(number), with: with?.Invoke(number)))));

    public static string Title(int number) => FormattableString.Invariant($"Öykü {number:000}");
}
