namespace Quillnest.Backend.Storage;

/// <summary>
/// Lends the same reader every time, such as a transaction's, whose reads must stay in it. Its snapshot is that reader: it
/// sees one moment where the transaction does.
/// </summary>
internal sealed class OneReader(IStorageReader reader) : IStorageReads
{
    public Task<T> ReadAsync<T>(Func<IStorageReader, Task<T>> work) => work(reader);

    public Task<IStorageSnapshot> SnapshotAsync() => Task.FromResult<IStorageSnapshot>(new ReaderSnapshot(reader));
}
