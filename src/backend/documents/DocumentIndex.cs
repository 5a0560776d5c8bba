using System.Buffers.Binary;

namespace Quillnest.Backend.Documents;

/// <summary>
/// Keeps a collection's documents grouped by the values of some fields and ordered within each group, so that a page costs
/// the same however large the collection is. A field written as <c>tags[]</c> files a document under each of its elements.
/// </summary>
internal sealed class DocumentIndex
{
    private readonly string[] groups;
    private readonly byte[] name = new byte[sizeof(ulong)];

    public DocumentIndex(string collection, string[] groups, params Ordering[] order)
    {
        (Collection, this.groups, Order) = (collection, groups, order);
        var definition = string.Join(' ', [collection, .. groups, .. order.Select(o => (o.Descending ? "-" : "+") + o.Field)]);
        BinaryPrimitives.WriteUInt64BigEndian(name, SortKey.Hash(definition));
    }

    public string Collection { get; }
    public IReadOnlyList<Ordering> Order { get; }
    public int GroupCount => groups.Length;

    public IEnumerable<byte[]> KeysOf(string id, FieldMap fields) => SortKey.Position(Order, id, fields) is { } position
        ? Prefixes(group => ValuesOf(fields, group)).Select(prefix => (byte[])[.. prefix, .. position])
        : [];

    /// <summary>The key prefixes under which all matches of the query lie; none when this index cannot serve it.</summary>
    public List<byte[]> PrefixesFor(QueryRequest query)
    {
        var wanted = query.OrderBy ?? [];
        var fits = query.Collection == Collection
            && (Order.SequenceEqual(wanted) || Order.SequenceEqual(wanted.Select(o => o with { Descending = !o.Descending })));
        return fits ? Prefixes(group => ValuesOf(query.Where ?? [], group)) : [];
    }

    private static List<object?> ValuesOf(FieldMap fields, string group) =>
        group.EndsWith("[]", StringComparison.Ordinal) ? fields.List(group[..^2])
        : fields.TryGetValue(group, out var value) ? [value]
        : [];

    private static List<object?> ValuesOf(IReadOnlyList<Filter> filters, string group) =>
        filters.FirstOrDefault(f => group == (f.Op == Filter.EqualTo ? f.Field : f.Field + "[]")) switch
        {
            null => [],
            { Op: Filter.ArrayContainsAny, Value: List<object?> values } => values,
            var filter => [filter.Value],
        };

    private List<byte[]> Prefixes(Func<string, List<object?>> valuesOf)
    {
        List<byte[]> prefixes = [name];
        foreach (var values in groups.Select(valuesOf))
            prefixes = [.. prefixes.SelectMany(prefix => values.Select(value => (byte[])[.. prefix, .. SortKey.Of(value)]))];
        return prefixes;
    }
}
