namespace Quillnest.Backend.Documents;

/// <summary>A document that belongs in an answer, at its place in the answer's order.</summary>
internal sealed class Match(byte[] key, string id, byte[] json)
{
    public byte[] Key { get; } = key;
    public string Id { get; } = id;

    /// <summary>The size of the stored document when it was found.</summary>
    public int Size { get; } = json.Length;

    /// <summary>The stored document, unless it is to be read again when its turn comes.</summary>
    public byte[]? Json { get; set; } = json;
}
