/*
 * Hands whole field maps to ValueCodec; ProtocolJson lists this converter, so it serves the maps
 * inside bodies such as WriteRequest. HandleNull keeps its default, so the serializer settles a
 * null map itself.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillnest.Protocol;

/// <summary>Lets the serializer read and write field maps through <see cref="ValueCodec"/>.</summary>
public sealed class FieldsConverter : JsonConverter<Dictionary<string, object?>>
{
    public override Dictionary<string, object?> Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options) =>
        ValueCodec.ReadFields(ref reader);

    public override void Write(Utf8JsonWriter writer, Dictionary<string, object?> value, JsonSerializerOptions options) =>
        ValueCodec.Write(writer, value);
}
