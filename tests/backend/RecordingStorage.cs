using Quillnest.Backend.Storage;

namespace Quillnest.Tests.Backend;

/// <summary>
/// Lends the readers of a real storage, records the most bytes of documents that one read handed out, and can do something
/// just before the first read of documents by id, where a query reads again the documents that it did not keep.
/// </summary>
internal sealed class RecordingStorage(IStorageReads storage, Func<Task>? beforeReread = null) : IStorageReads
{
    private long largestRead;
    private Func<Task>? beforeReread = beforeReread;

    public long LargestRead => Interlocked.Read(ref largestRead);

    public Task<T> ReadAsync<T>(Func<IStorageReader, Task<T>> work) =>
        storage.ReadAsync(reader => work(new Reader(reader, this, null)));

    public async Task<IStorageSnapshot> SnapshotAsync()
    {
        var snapshot = await storage.SnapshotAsync();
        return new Reader(snapshot, this, snapshot);
    }

    private async Task<List<StoredDocument>> Record(Func<Task<List<StoredDocument>>> read)
    {
        var rows = await read();
        var bytes = rows.Sum(row => (long)row.Json.Length);
        for (var seen = LargestRead; bytes > seen; seen = LargestRead)
            Interlocked.CompareExchange(ref largestRead, bytes, seen);
        return rows;
    }

    private async Task<List<StoredDocument>> RecordReread(Func<Task<List<StoredDocument>>> read)
    {
        if (Interlocked.Exchange(ref beforeReread, null) is { } act) await act();
        return await Record(read);
    }

    private sealed class Reader(IStorageReader reader, RecordingStorage recording, IAsyncDisposable? held) : IStorageSnapshot
    {
        public Task<byte[]?> GetAsync(string path) => reader.GetAsync(path);

        public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids, long maxBytes) =>
            recording.RecordReread(() => reader.GetManyAsync(collection, ids, maxBytes));

        public Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes) =>
            recording.Record(() => reader.ListAsync(collection, afterId, limit, maxBytes));

        public Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes) =>
            recording.Record(() => reader.ScanAsync(above, below, backwards, limit, maxBytes));

        public ValueTask DisposeAsync() => held?.DisposeAsync() ?? ValueTask.CompletedTask;
    }
}
