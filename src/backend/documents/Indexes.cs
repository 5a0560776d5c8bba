namespace Quillnest.Backend.Documents;

/// <summary>
/// The indexes of the collections that grow with the catalogue or the readership. A query that none of them fits reads its
/// whole collection. An index holds only the documents written since it was declared.
/// </summary>
internal static class Indexes
{
    private static readonly Ordering[][] CatalogueOrders =
    [
        [new("title")], [new("viewCount")], [new("favCount")], [new("publishedAt")], [new("updatedAt")],
        [new("priority"), new("viewCount", Descending: true)],
    ];

    // Nearly every story is published, so that filter is left to the scan.
    private static readonly string[][] CatalogueGroups = [[], ["type"], ["tags[]"]];

    private static readonly DocumentIndex[] All =
    [
        .. CatalogueGroups.SelectMany(groups => CatalogueOrders.Select(order => new DocumentIndex(Paths.Stories, groups, order))),
        new(Paths.Stories, ["isFeatured"]),
        new(Paths.Posts, ["ContentId", "RepliedPostId", "IsPinned"], new Ordering("Date")),
        new(Paths.Posts, ["RepliedPostId"], new Ordering("Date")),
        new(Paths.Posts, ["ContentId", "IsPinned"]),
        new(Paths.Users, ["Username"]),
        new(Paths.Sessions, ["uid"]),
        new(Paths.Codes, ["owner"]),
    ];

    private static readonly ILookup<string, DocumentIndex> ByCollection =
        All.OrderByDescending(index => index.GroupCount).ToLookup(index => index.Collection);

    /// <summary>The narrowest come first.</summary>
    public static IEnumerable<DocumentIndex> Of(string collection) => ByCollection[collection];
}
