namespace Quillnest.Backend.Storage;

/// <summary>A reader lent for a while, given back once when it is disposed.</summary>
internal sealed class LentReader(IStorageReader reader, Action giveBack) : IStorageSnapshot
{
    private int given;

    public Task<byte[]?> GetAsync(string path) => reader.GetAsync(path);

    public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids, long maxBytes) =>
        reader.GetManyAsync(collection, ids, maxBytes);

    public Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes) =>
        reader.ListAsync(collection, afterId, limit, maxBytes);

    public Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes) =>
        reader.ScanAsync(above, below, backwards, limit, maxBytes);

    public ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref given, 1) == 0) giveBack();
        return ValueTask.CompletedTask;
    }
}
