using System.Runtime.CompilerServices;
using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Documents;

/// <summary>
/// Answers a query from the narrowest index that fits it, or else from the whole collection. While it looks, it reads only
/// the fields that the query filters and orders by, and keeps the places of the best matches; the documents themselves are
/// read again from the same snapshot, a few at a time, as the answer reaches them. So a query holds about as much as its
/// answer, a long answer is never held whole, and it is the answer of one moment.
/// </summary>
internal sealed class QueryRunner(IStorageReads storage, QueryRequest query)
{
    /// <summary>The bytes of stored documents that one read brings in, besides the document that reaches them.</summary>
    public const long MaxBatchBytes = 1 << 20;

    /// <summary>The bytes of stored documents that a query keeps from its search to its answer.</summary>
    public const long MaxHeldBytes = 1 << 20;

    private const int MaxFilters = 10;
    private const int MaxOrderings = 4;
    private const int MaxAlternatives = 30;
    private const int MaxBatch = 1000;

    private readonly IReadOnlyList<Ordering> order = query.OrderBy ?? [];
    private readonly IReadOnlyList<Filter> filters = query.Where ?? [];
    private readonly int limit = query.Limit ?? int.MaxValue;
    private readonly byte[]? after = Position(query.OrderBy ?? [], query.StartAfter);
    private readonly byte[]? before = Position(query.OrderBy ?? [], query.EndBefore);
    private readonly HashSet<string> consulted =
        [.. (query.Where ?? []).Select(f => f.Field), .. (query.OrderBy ?? []).Select(o => o.Field)];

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
        var found = new List<Document>();
        await foreach (var document in StreamAsync()) found.Add(document);
        return found;
    }

    /// <summary>The answer, in order, each document read as it is asked for.</summary>
    public async IAsyncEnumerable<Document> StreamAsync([EnumeratorCancellation] CancellationToken cancel = default)
    {
        // The answer is as of one moment: the documents that were not kept are read again from the snapshot that the search
        // read. It is held while the answer waits for its taker, which the reply's time bound keeps short, and not at all
        // once nothing is left to read again.
        var snapshot = await storage.SnapshotAsync();
        try
        {
            var matches = await FindAsync(snapshot);
            if (matches.TrueForAll(match => match.Json is not null)) await Release();
            var reread = new Dictionary<string, byte[]>();
            for (var (n, readUpTo) = (0, 0); n < matches.Count; n++)
            {
                cancel.ThrowIfCancellationRequested();
                var match = matches[n];
                if (match.Json is { } json)
                {
                    match.Json = null;
                    yield return new Document(match.Id, ValueCodec.DecodeFields(json));
                    continue;
                }
                if (n >= readUpTo) (reread, readUpTo) = await RereadAsync(snapshot!, matches, n);
                // A transaction's reader on PostgreSQL sees each statement's moment, so there it may have changed since it
                // was found; it is given as it is now, if it still belongs.
                if (reread.Remove(match.Id, out var now) && ValueCodec.DecodeFields(now) is var fields
                    && Place(match.Id, fields) is not null)
                    yield return new Document(match.Id, fields);
            }
        }
        finally
        {
            await Release();
        }

        async Task Release()
        {
            if (snapshot is not null) await snapshot.DisposeAsync();
            snapshot = null;
        }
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

    private async Task<List<Match>> FindAsync(IStorageReader reader)
    {
        var matches = new Matches(limit, MaxHeldBytes);
        foreach (var index in Indexes.Of(query.Collection))
        {
            var prefixes = index.PrefixesFor(query);
            if (prefixes.Count == 0) continue;
            foreach (var prefix in prefixes) await ScanAsync(reader, index, prefix, matches);
            return matches.InOrder();
        }
        await ReadCollectionAsync(reader, matches);
        return matches.InOrder();
    }

    private async Task ScanAsync(IStorageReader reader, DocumentIndex index, byte[] prefix, Matches matches)
    {
        var backwards = order.Count > 0 && order[0].Descending != index.Order[0].Descending;
        var (first, last) = backwards ? (query.EndBefore, query.StartAfter) : (query.StartAfter, query.EndBefore);
        // No position starts with 0xFF: it is neither a value's tag, inverted or not, nor UTF-8.
        byte[] above = [.. prefix, .. Position(index.Order, first) ?? []];
        byte[] below = [.. prefix, .. Position(index.Order, last) ?? [0xFF]];
        var found = 0;
        for (var batch = Math.Min(limit, MaxBatch); ; batch = Math.Min(batch * 2, MaxBatch))
        {
            var rows = await reader.ScanAsync(above, below, backwards, batch, MaxBatchBytes);
            foreach (var row in rows)
            {
                if (Accept(row) is not { } match) continue;
                matches.Add(match);
                // The keys come in order, so nothing further along this prefix can be among the best.
                if (++found == limit) return;
            }
            if (!ReadBound.MayContinue(rows, batch, MaxBatchBytes)) return;
            if (backwards) below = rows[^1].Key;
            else above = rows[^1].Key;
        }
    }

    private async Task ReadCollectionAsync(IStorageReader reader, Matches matches)
    {
        for (var afterId = ""; ;)
        {
            var rows = await reader.ListAsync(query.Collection, afterId, MaxBatch, MaxBatchBytes);
            foreach (var row in rows)
            {
                if (Accept(row) is { } match) matches.Add(match);
            }
            if (!ReadBound.MayContinue(rows, MaxBatch, MaxBatchBytes)) return;
            afterId = rows[^1].Id;
        }
    }

    private Match? Accept(StoredDocument row) =>
        Place(row.Id, StoredFields.Pick(row.Json, consulted)) is { } key ? new Match(key, row.Id, row.Json) : null;

    /// <summary>The document's place in the answer, or null when it does not belong there.</summary>
    private byte[]? Place(string id, FieldMap fields) =>
        filters.All(filter => Passes(fields, filter))
        && SortKey.Position(order, id, fields) is { } key
        && (after is null || SortKey.Comparer.Compare(key, after) > 0)
        && (before is null || SortKey.Comparer.Compare(key, before) < 0)
            ? key
            : null;

    /// <summary>
    /// The stored documents of the matches from the given one on that were not kept, as many as one read brings in, and the
    /// first match after them. The read is bounded by the documents as they are now, which may have grown since they were
    /// found.
    /// </summary>
    private async Task<(Dictionary<string, byte[]> Read, int UpTo)> RereadAsync(
        IStorageReader reader, List<Match> matches, int from)
    {
        var (ids, next) = (new List<string>(), from);
        for (; next < matches.Count && ids.Count < MaxBatch; next++)
        {
            if (matches[next].Json is null) ids.Add(matches[next].Id);
        }
        var rows = await reader.GetManyAsync(query.Collection, ids, MaxBatchBytes);
        // The rows come in the order asked for, so a read that its bytes cut short ends after the last of them.
        if (rows.Count < ids.Count && ReadBound.MayContinue(rows, ids.Count, MaxBatchBytes))
            next = matches.FindIndex(from, match => match.Id == rows[^1].Id) + 1;
        return (rows.ToDictionary(row => row.Id, row => row.Json), next);
    }
}
