using Quillnest.Backend.Storage;

namespace Quillnest.Tests.Backend;

/// <summary>Lends the readers of a real storage, and records the most bytes of documents that one read handed out.</summary>
internal sealed class RecordingStorage(IStorageReads storage) : IStorageReads
{
    private long largestRead;

    public long LargestRead => Interlocked.Read(ref largestRead);

    public Task<T> ReadAsync<T>(Func<IStorageReader, Task<T>> work) =>
        storage.ReadAsync(reader => work(new Reader(reader, this)));

    private async Task<List<StoredDocument>> Record(Task<List<StoredDocument>> read)
    {
        var rows = await read;
        var bytes = rows.Sum(row => (long)row.Json.Length);
        for (var seen = LargestRead; bytes > seen; seen = LargestRead)
            Interlocked.CompareExchange(ref largestRead, bytes, seen);
        return rows;
    }

    private sealed class Reader(IStorageReader reader, RecordingStorage recording) : IStorageReader
    {
        public Task<byte[]?> GetAsync(string path) => reader.GetAsync(path);

        public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids) =>
            recording.Record(reader.GetManyAsync(collection, ids));

        public Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes) =>
            recording.Record(reader.ListAsync(collection, afterId, limit, maxBytes));

        public Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes) =>
            recording.Record(reader.ScanAsync(above, below, backwards, limit, maxBytes));
    }
}
