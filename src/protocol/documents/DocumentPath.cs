namespace Quillnest.Protocol;

/// <summary>
/// Paths alternate collection names and ids: <c>Stories/ay</c> is a document, <c>Stories/ay/Chapters</c> a collection.
/// </summary>
public static class DocumentPath
{
    private const int MaxSegments = 8;
    private const int MaxSegmentLength = 128;
    private const int MaxLength = 400;

    public static bool IsDocument(string path) => CountSegments(path) is > 0 and var count && count % 2 == 0;

    public static bool IsCollection(string path) => CountSegments(path) % 2 == 1;

    /// <summary>Whether the text can be one collection name or document id.</summary>
    public static bool IsSegment(string? text) =>
        text is { Length: > 0 and <= MaxSegmentLength } and not ("." or "..")
        && !text.Any(c => c is '/' or '\\' || char.IsControl(c));

    public static string IdOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>A document's collection, or the document that a sub-collection lies under.</summary>
    public static string ParentOf(string path) => path[..Math.Max(0, path.LastIndexOf('/'))];

    private static int CountSegments(string path) =>
        path.Length <= MaxLength && path.Split('/') is { Length: <= MaxSegments } parts && parts.All(IsSegment)
            ? parts.Length
            : 0;
}
