namespace Quillnest.Protocol;

/// <summary>
/// The documents of one collection that pass every filter, ordered by the given top-level fields and then by id (in the last
/// field's direction). Documents that lack an ordered field are left out. The limit counts from the start of the range.
/// A cursor is a document from an earlier reply and need not exist any more; only its id and ordered fields are read.
/// </summary>
public sealed record QueryRequest(
    string Collection,
    IReadOnlyList<Filter>? Where = null,
    IReadOnlyList<Ordering>? OrderBy = null,
    int? Limit = null,
    Document? StartAfter = null,
    Document? EndBefore = null);

/// <summary>The matching documents, in order.</summary>
public sealed record QueryReply(IReadOnlyList<Document> Documents);
