using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Documents;

/// <summary>Answers a query from the narrowest index that fits it, or else from the whole collection.</summary>
internal sealed class QueryRunner(IStorageReader storage, QueryRequest query)
{
    private const int MaxFilters = 10;
    private const int MaxOrderings = 4;
    private const int MaxAlternatives = 30;
    private const int MaxBatch = 1000;

    private readonly IReadOnlyList<Ordering> order = query.OrderBy ?? [];
    private readonly int limit = query.Limit ?? int.MaxValue;

    public static void Validate(QueryRequest query)
    {
        if (!DocumentPath.IsCollection(query.Collection)) throw Refusal.Malformed("That is not the path of a collection.");
        var (filters, order) = (query.Where ?? [], query.OrderBy ?? []);
        if (filters.Count > MaxFilters || order.Count > MaxOrderings) throw Refusal.Malformed("The query has too many clauses.");
        if (query.Limit < 1) throw Refusal.Malformed("A limit is at least 1.");
        if (!filters.Select(f => f.Field).Concat(order.Select(o => o.Field)).All(FieldValues.IsName))
            throw Refusal.Malformed("The query names a field that cannot exist.");
        foreach (var filter in filters)
        {
            FieldValues.Validate(filter.Value, allowInstructions: false);
            if (filter is not ({ Op: Filter.EqualTo or Filter.ArrayContains }
                or { Op: Filter.ArrayContainsAny, Value: List<object?> { Count: > 0 and <= MaxAlternatives } }))
                throw Refusal.Malformed(
                    $"A filter is ==, array-contains, or array-contains-any with 1 to {MaxAlternatives} values.");
        }
        foreach (var cursor in new[] { query.StartAfter, query.EndBefore }.OfType<Document>())
        {
            if (!DocumentPath.IsSegment(cursor.Id) || !order.All(o => cursor.Fields.ContainsKey(o.Field)))
                throw Refusal.Malformed("A cursor needs its document's id and every ordered field.");
        }
    }

    public async Task<List<Document>> RunAsync()
    {
        foreach (var index in Indexes.Of(query.Collection))
        {
            var prefixes = index.PrefixesFor(query);
            if (prefixes.Count == 0) continue;
            var found = new List<Document>();
            foreach (var prefix in prefixes) found.AddRange(await ScanAsync(index, prefix));
            // A document can lie under several prefixes, or move between two batches.
            found = [.. found.DistinctBy(document => document.Id)];
            return prefixes.Count == 1 ? found : Arrange(found);
        }
        return await ReadCollectionAsync();
    }

    private static byte[]? Position(IReadOnlyList<Ordering> order, Document? document) =>
        document is null ? null : SortKey.Position(order, document.Id, document.Fields);

    private static bool Passes(FieldMap fields, Filter filter) => filter switch
    {
        { Op: Filter.EqualTo } => fields.TryGetValue(filter.Field, out var value) && FieldValues.AreEqual(value, filter.Value),
        { Op: Filter.ArrayContainsAny, Value: List<object?> wanted } =>
            fields.List(filter.Field).Exists(item => wanted.Exists(value => FieldValues.AreEqual(item, value))),
        _ => fields.List(filter.Field).Exists(item => FieldValues.AreEqual(item, filter.Value)),
    };

    private async Task<List<Document>> ScanAsync(DocumentIndex index, byte[] prefix)
    {
        var backwards = order.Count > 0 && order[0].Descending != index.Order[0].Descending;
        var (first, last) = backwards ? (query.EndBefore, query.StartAfter) : (query.StartAfter, query.EndBefore);
        // No position starts with 0xFF: it is neither a value's tag, inverted or not, nor UTF-8.
        byte[] above = [.. prefix, .. Position(index.Order, first) ?? []];
        byte[] below = [.. prefix, .. Position(index.Order, last) ?? [0xFF]];
        var found = new List<Document>();
        for (var batch = Math.Min(limit, MaxBatch); ; batch = Math.Min(batch * 2, MaxBatch))
        {
            var rows = await storage.ScanAsync(above, below, backwards, batch);
            found.AddRange(Matching(rows).Take(limit - found.Count));
            if (found.Count == limit || rows.Count < batch) return found;
            if (backwards) below = rows[^1].Key;
            else above = rows[^1].Key;
        }
    }

    private async Task<List<Document>> ReadCollectionAsync()
    {
        var found = new List<Document>();
        for (var afterId = ""; ;)
        {
            var rows = await storage.ListAsync(query.Collection, afterId, MaxBatch);
            found.AddRange(Matching(rows));
            if (rows.Count < MaxBatch) return Arrange(found);
            if (found.Count > limit) found = Arrange(found);
            afterId = rows[^1].Id;
        }
    }

    private IEnumerable<Document> Matching(List<StoredDocument> rows) => rows
        .Select(row => new Document(row.Id, ValueCodec.DecodeFields(row.Json)))
        .Where(document => (query.Where ?? []).All(filter => Passes(document.Fields, filter)));

    private List<Document> Arrange(List<Document> documents)
    {
        var (after, before) = (Position(order, query.StartAfter), Position(order, query.EndBefore));
        var placed = new SortedDictionary<byte[], Document>(SortKey.Comparer);
        foreach (var document in documents)
        {
            if (Position(order, document) is { } key
                && (after is null || SortKey.Comparer.Compare(key, after) > 0)
                && (before is null || SortKey.Comparer.Compare(key, before) < 0))
                placed[key] = document;
        }
        return [.. placed.Values.Take(limit)];
    }
}
