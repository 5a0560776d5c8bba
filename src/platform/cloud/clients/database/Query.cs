using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>A question to one collection. Each step gives a new query, so a common start can be shared.</summary>
public sealed class Query
{
    private readonly Transport transport;
    private readonly QueryRequest request;

    internal Query(Transport transport, QueryRequest request) => (this.transport, this.request) = (transport, request);

    public Query Where(string field, object? equals) => Filtered(new Filter(field, Filter.EqualTo, equals));

    public Query WhereContains(string field, object value) => Filtered(new Filter(field, Filter.ArrayContains, value));

    public Query WhereContainsAny(string field, IEnumerable<object> values) =>
        Filtered(new Filter(field, Filter.ArrayContainsAny, values.ToList()));

    /// <summary>Documents that lack the field are left out.</summary>
    public Query OrderBy(string field, bool descending = false) =>
        new(transport, request with { OrderBy = [.. request.OrderBy ?? [], new Ordering(field, descending)] });

    public Query Limit(int count) => new(transport, request with { Limit = count });

    /// <summary>The cursor needs only its id and the ordered fields, and may have been deleted since. Null means none.</summary>
    public Query StartAfter(Snapshot? cursor) => new(transport, request with { StartAfter = ToDocument(cursor) });

    /// <inheritdoc cref="StartAfter"/>
    public Query EndBefore(Snapshot? cursor) => new(transport, request with { EndBefore = ToDocument(cursor) });

    public async Task<List<Snapshot>> Get()
    {
        var sent = request with { StartAfter = Trimmed(request.StartAfter), EndBefore = Trimmed(request.EndBefore) };
        var reply = await transport.Post<QueryReply>(Routes.Query, sent);
        return [.. reply.Documents.Select(document => new Snapshot(document.Id, document.Fields))];
    }

    private Query Filtered(Filter filter) => new(transport, request with { Where = [.. request.Where ?? [], filter] });

    /// <summary>
    /// Only the cursor's ordered fields go out: the rest is not read, and a whole document, with the filters beside it, could
    /// hold more values than a body may.
    /// </summary>
    private Document? Trimmed(Document? cursor)
    {
        if (cursor is null) return null;
        var ordered = new Dictionary<string, object?>();
        foreach (var ordering in request.OrderBy ?? [])
            if (cursor.Fields.TryGetValue(ordering.Field, out var value)) ordered[ordering.Field] = value;
        return cursor with { Fields = ordered };
    }

    private static Document? ToDocument(Snapshot? cursor) => cursor is null ? null : new Document(cursor.Id, cursor.Fields);
}
