using System.Text.Json;

namespace Quillnest.Backend.Documents;

/// <summary>Reads some fields of a stored document, stepping over the others without building them.</summary>
internal static class StoredFields
{
    public static FieldMap Pick(ReadOnlySpan<byte> json, IReadOnlySet<string> names)
    {
        var picked = new FieldMap();
        if (names.Count == 0) return picked;
        var reader = new Utf8JsonReader(json);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString() ?? "";
            reader.Read();
            if (names.Contains(name)) picked[name] = ValueCodec.Read(ref reader);
            else reader.Skip();
        }
        return picked;
    }
}
