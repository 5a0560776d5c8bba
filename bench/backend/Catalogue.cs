using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>Made-up stories and posts, and the queries that the app pages through them with.</summary>
internal static class Catalogue
{
    public const int Forums = 10;

    private static readonly string[] Genres = ["Dram", "Gençlik", "Romantik", "Bilim Kurgu", "Fantastik", "Macera"];
    private static readonly string[] Spellings = ["Macera", "macera", "Adventure", "adventure"];

    public static QueryRequest StoryPage => new(
        "Stories",
        [new("isPublished", Filter.EqualTo, true), new("tags", Filter.ArrayContainsAny, Spellings)],
        [new("title")],
        Limit: 15);

    public static QueryRequest ForumPage(string storyId) => new(
        "Posts",
        [
            new("ContentId", Filter.EqualTo, storyId),
            new("RepliedPostId", Filter.EqualTo, ""),
            new("IsPinned", Filter.EqualTo, false),
        ],
        [new("Date", Descending: true)],
        Limit: 10);

    /// <summary>Half of the documents are stories "s0", "s1", ..., and half are posts in the forums of the first ones.</summary>
    public static Task FillAsync(TestBackend backend, int documents)
    {
        var random = new Random(1);
        var author = new TestReader(backend.BaseAddress, "author");
        return backend.PutManyAsync(Enumerable.Range(0, documents / 2).SelectMany(n => new[]
        {
            ($"Stories/s{n}", Story(n, random)),
            ($"Posts/p{n}", author.PostFields($"s{n % Forums}", new string('a', 200))),
        }));
    }

    private static Fields Story(int n, Random random) => new()
    {
        ["title"] = $"Hikâye {random.Next()}",
        ["description"] = new string('a', 300),
        ["type"] = "interactive",
        ["tags"] = new[] { Genres[n % Genres.Length] },
        ["isPublished"] = n % 20 != 19,
        ["publishedAt"] = new Timestamp(random.Next()),
        ["updatedAt"] = new Timestamp(random.Next()),
        ["viewCount"] = random.Next(10_000),
        ["favCount"] = random.Next(1000),
        ["priority"] = random.Next(10),
        ["episodeCost"] = 10,
    };
}
