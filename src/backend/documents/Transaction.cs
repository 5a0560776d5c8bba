using System.Text;
using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Documents;

/// <summary>
/// Reads and changes documents as one step. What it gets stays locked to the end. Taking posts before forums, and both before
/// a user's documents and stories, keeps readers' requests from deadlocking; a deadlock costs a retry.
/// </summary>
internal sealed class Transaction(IStorageTransaction storage, bool bounded)
{
    /// <summary>What a document that a request writes may hold, encoded.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    private readonly Dictionary<string, Entry> entries = [];
    private readonly List<Signal> pushes = [];

    public async Task<FieldMap?> GetAsync(string path) => (await LockAsync(path)).Fields;

    /// <summary>Reads without locking, for a document that only informs the change.</summary>
    public async Task<FieldMap?> PeekAsync(string path) =>
        entries.TryGetValue(path, out var entry) ? entry.Fields : Decode(await storage.GetAsync(path));

    /// <summary>Sees committed documents only, not this transaction's changes.</summary>
    public Task<List<Document>> QueryAsync(QueryRequest query) => new QueryRunner(new OneReader(storage), query).RunAsync();

    public Task<List<Document>> FindAsync(string collection, string field, object? value) =>
        QueryAsync(new QueryRequest(collection, [new Filter(field, Filter.EqualTo, value)]));

    public async Task<List<string>> ListIdsAsync(string collection, string afterId = "", int limit = int.MaxValue)
    {
        var ids = new List<string>();
        while (ids.Count < limit)
        {
            // The ids come with their documents, so a long list is read a batch of bytes at a time.
            var asked = limit - ids.Count;
            var rows = await storage.ListAsync(collection, afterId, asked, QueryRunner.MaxBatchBytes);
            ids.AddRange(rows.Select(row => row.Id));
            if (!ReadBound.MayContinue(rows, asked, QueryRunner.MaxBatchBytes)) break;
            afterId = rows[^1].Id;
        }
        return ids;
    }

    /// <summary>Stores the fields as they are; null deletes the document.</summary>
    public async Task PutAsync(string path, FieldMap? fields)
    {
        var entry = await LockAsync(path);
        (entry.Fields, entry.Written) = (fields, true);
    }

    public async Task MergeAsync(string path, FieldMap fields) =>
        await PutAsync(path, FieldValues.Merge(await GetAsync(path), fields));

    /// <summary>Moves a count, which never goes below 0. A missing document stays missing.</summary>
    public async Task CountAsync(string path, string field, long change)
    {
        if (await GetAsync(path) is { } fields)
            await MergeAsync(path, new() { [field] = Math.Max(0, (fields.Number(field) ?? 0) + change) });
    }

    public void Push(string uid, PushMessage message) =>
        pushes.Add(
            new Signal(uid, Encoding.UTF8.GetString(PlainJsonEncoder.Serialize(message, ProtocolJson.Default.PushMessage))));

    public Task CommitAsync()
    {
        var changes = new List<StoredChange>();
        foreach (var (path, entry) in entries.Where(e => e.Value.Written))
        {
            var json = entry.Fields is null ? null : ValueCodec.Encode(entry.Fields);
            if (json.AsSpan().SequenceEqual(entry.Stored)) continue;
            if (bounded && entry.Fields is not null) Bound(json!, entry.Fields);
            var (before, after) = (KeysOf(path, () => Decode(entry.Stored)), KeysOf(path, () => entry.Fields));
            changes.Add(
                new(path, json, [.. before.Where(key => !after.Contains(key))], [.. after.Where(key => !before.Contains(key))]));
        }
        return changes.Count + pushes.Count == 0
            ? Task.CompletedTask
            : storage.CommitAsync(changes, [.. changes.Select(change => new Signal(change.Path)), .. pushes]);
    }

    // Every write of a request ends here, whatever route it came by, so this is where the documents that requests leave are
    // bounded. Merges could otherwise grow a document without bound, and every body is decoded within the value budget, so
    // no request may store more; documents stored before the budget are still read whole, and bounded only by their bytes.
    private static void Bound(byte[] json, FieldMap fields)
    {
        if (json.Length > MaxDocumentBytes) throw new Refusal(413, ErrorCodes.TooLarge, "A document holds at most 1 MB.");
        if (FieldValues.Count(fields) > ValueBudget.DocumentValues)
        {
            var most = ValueBudget.DocumentValues;
            throw new Refusal(413, ErrorCodes.TooLarge, $"A document holds at most {most} values: {ValueBudget.Counted}.");
        }
    }

    private static FieldMap? Decode(byte[]? json) => json is null ? null : ValueCodec.DecodeFields(json);

    private static SortedSet<byte[]> KeysOf(string path, Func<FieldMap?> read)
    {
        var indexes = Indexes.Of(DocumentPath.ParentOf(path));
        var fields = indexes.Any() ? read() : null;
        return new(
            fields is null ? [] : indexes.SelectMany(index => index.KeysOf(DocumentPath.IdOf(path), fields)), SortKey.Comparer);
    }

    private async Task<Entry> LockAsync(string path)
    {
        if (!entries.TryGetValue(path, out var entry)) entries[path] = entry = new Entry(await storage.LockAsync(path));
        return entry;
    }

    private sealed class Entry(byte[]? stored)
    {
        public byte[]? Stored { get; } = stored;
        public FieldMap? Fields { get; set; } = Decode(stored);
        public bool Written { get; set; }
    }
}
