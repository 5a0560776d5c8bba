namespace Quillnest.Backend.Storage;

/// <summary>
/// A reader that already sees one moment, offered as a snapshot: a SQLite reader in its read transaction, whose end gives it
/// back to the storage, once, when the snapshot is disposed; or a transaction's reader, which the transaction ends.
/// </summary>
internal sealed class ReaderSnapshot(IStorageReader reader, Action? end = null) : IStorageSnapshot
{
    private int ended;

    public Task<byte[]?> GetAsync(string path) => reader.GetAsync(path);

    public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids, long maxBytes) =>
        reader.GetManyAsync(collection, ids, maxBytes);

    public Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes) =>
        reader.ListAsync(collection, afterId, limit, maxBytes);

    public Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes) =>
        reader.ScanAsync(above, below, backwards, limit, maxBytes);

    public ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref ended, 1) == 0) end?.Invoke();
        return ValueTask.CompletedTask;
    }
}
