/*
 * Carries one query condition as a JSON array; the nested converter checks only the array's shape
 * and leaves its items to ValueCodec.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillnest.Protocol;

/// <summary>A condition on a top-level field. On the wire: <c>[field, op, value]</c>.</summary>
[JsonConverter(typeof(Converter))]
public sealed record Filter(string Field, string Op, object? Value)
{
    public const string EqualTo = "==";
    public const string ArrayContains = "array-contains";

    /// <summary>Its value is a list of at most 30 values.</summary>
    public const string ArrayContainsAny = "array-contains-any";

    public sealed class Converter : JsonConverter<Filter>
    {
        /// <summary>
        /// Without this the serializer would itself turn a JSON null into a null Filter; now Read
        /// gets it and refuses it.
        /// </summary>
        public override bool HandleNull => true;

        /// <summary>
        /// Needs exactly three items, the first two strings. The value may be null, and the op is
        /// not compared with the constants here.
        /// </summary>
        public override Filter Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options) =>
            ValueCodec.Read(ref reader) is List<object?> and [string field, string op, var value]
                ? new Filter(field, op, value)
                : throw new JsonException("A filter is [field, op, value].");

        public override void Write(Utf8JsonWriter writer, Filter value, JsonSerializerOptions options) =>
            ValueCodec.Write(writer, new[] { value.Field, value.Op, value.Value });
    }
}
