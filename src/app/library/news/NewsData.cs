/*
 * Reads one announcement from its database fields and decides whether a given reader should see
 * it.
 */
namespace Quillnest.LibrarySystem;

/// <summary>One announcement of the news pop-up.</summary>
public sealed class NewsData(IReadOnlyDictionary<string, object?> fields)
{
    public string? Title { get; } = fields.Text("Title");

    public string? Text { get; } = fields.Text("Text");

    public string? ImageUrl { get; } = fields.Text("ImageUrl");

    public string? ExternalUrl { get; } = fields.Text("ExternalUrl");

    public bool ForAnonUser { get; } = fields.GetValueOrDefault("ForAnonUser") is true;

    public bool ForLoggedInUser { get; } = fields.GetValueOrDefault("ForLoggedInUser") is true;

    /// <summary>
    /// Each flag shuts out the other group: ForAnonUser alone hides the item from signed-in
    /// readers. With neither flag everyone sees it, with both nobody.
    /// </summary>
    public bool IsFor(User reader) => reader.Anonymous ? !ForLoggedInUser : !ForAnonUser;
}
