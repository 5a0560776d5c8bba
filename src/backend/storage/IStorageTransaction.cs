namespace Quillnest.Backend.Storage;

/// <summary>One atomic, durable change.</summary>
internal interface IStorageTransaction : IStorageReader
{
    /// <summary>
    /// Reads a document, which need not exist, and keeps other transactions from locking it until this one ends.
    /// </summary>
    Task<byte[]?> LockAsync(string path);

    Task CommitAsync(IReadOnlyList<StoredChange> changes, IReadOnlyList<Signal> signals);
}

/// <summary>A document's new content, null to delete it, and what that does to its index keys.</summary>
internal sealed record StoredChange(string Path, byte[]? Json, List<byte[]> RemovedKeys, List<byte[]> AddedKeys)
{
    public string Collection => DocumentPath.ParentOf(Path);
    public string Id => DocumentPath.IdOf(Path);
}
