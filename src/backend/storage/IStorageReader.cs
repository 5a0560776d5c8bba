namespace Quillnest.Backend.Storage;

/// <summary>
/// Reads committed documents. A read of many ends as <see cref="ReadBound"/> says, so that large documents come a few at a
/// time.
/// </summary>
internal interface IStorageReader
{
    Task<byte[]?> GetAsync(string path);

    /// <summary>Those of the documents that exist, in the order of their ids, as far as the bound.</summary>
    Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids, long maxBytes);

    /// <summary>A collection's documents in the order of their ids.</summary>
    Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes);

    /// <summary>The documents whose index keys lie strictly between two bounds, in the order of those keys.</summary>
    Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes);
}

/// <summary>A document as stored, with the index key that a scan found it by.</summary>
internal readonly record struct StoredDocument(string Id, byte[] Json, byte[] Key);
