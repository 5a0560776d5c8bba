using System.Text.Json;

namespace Quillnest.Backend.Documents;

/// <summary>What a reader sees of a document: all its fields, or only those named.</summary>
internal sealed class DocumentView(IReadOnlySet<string>? shown)
{
    public static readonly DocumentView Whole = new(null);

    private static readonly ReadOnlyMemory<byte> Open = "{"u8.ToArray();
    private static readonly ReadOnlyMemory<byte> Comma = ","u8.ToArray();
    private static readonly ReadOnlyMemory<byte> Close = "}"u8.ToArray();

    public FieldMap Apply(FieldMap fields) => shown is null ? fields : new(fields.Where(field => shown.Contains(field.Key)));

    /// <summary>
    /// The JSON of what it shows of a stored document, as pieces of the stored bytes with what joins them. Stored documents
    /// are written as replies are, so the answer is the stored bytes themselves rather than a copy built from them.
    /// </summary>
    public List<ReadOnlyMemory<byte>> Of(ReadOnlyMemory<byte> stored)
    {
        if (shown is null) return [stored];
        var pieces = new List<ReadOnlyMemory<byte>> { Open };
        var reader = new Utf8JsonReader(stored.Span);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var start = (int)reader.TokenStartIndex;
            var name = reader.GetString() ?? "";
            reader.Read();
            reader.Skip();
            if (!shown.Contains(name)) continue;
            if (pieces.Count > 1) pieces.Add(Comma);
            pieces.Add(stored[start..(int)reader.BytesConsumed]);
        }
        pieces.Add(Close);
        return pieces;
    }
}
