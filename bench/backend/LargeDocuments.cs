using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>Documents near the size that a reader may write, in a collection of the reader's own that no index covers.</summary>
internal static class LargeDocuments
{
    /// <summary>About 0.9 MB each once encoded.</summary>
    public const double Megabytes = 0.9;

    private const int Lines = 300;
    private const int LineLength = 3000;

    public static string Collection(TestReader owner) => $"{owner.UserPath}/Notebooks";

    public static string PathOf(TestReader owner, int n) => $"{Collection(owner)}/n{n:000}";

    /// <param name="lines">Of 3 kB each; fewer make smaller documents.</param>
    public static Task FillAsync(TestBackend office, TestReader owner, int count, int lines = Lines) =>
        office.PutManyAsync(Enumerable.Range(0, count).Select(n => (PathOf(owner, n), Of(n, lines))));

    private static Fields Of(int n, int lines) => new()
    {
        ["Order"] = (n * 37) % 1000,
        ["Lines"] = Enumerable.Range(0, lines).Select(line => new string((char)('a' + ((n + line) % 26)), LineLength)).ToList(),
    };
}
