namespace Quillnest.Backend.Storage;

/// <summary>Reads committed documents.</summary>
internal interface IStorageReader
{
    Task<byte[]?> GetAsync(string path);

    /// <summary>A collection's documents in the order of their ids.</summary>
    Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit);

    /// <summary>The documents whose index keys lie strictly between two bounds, in the order of those keys.</summary>
    Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit);
}

/// <summary>A document as stored, with the index key that a scan found it by.</summary>
internal readonly record struct StoredDocument(string Id, byte[] Json, byte[] Key);
