/*
 * Carries one sort key of a query as a two-item JSON array, which the nested converter reads and
 * writes through ValueCodec.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillnest.Protocol;

/// <summary>One field to order by; texts follow the Turkish alphabet. On the wire: <c>[field, "asc" or "desc"]</c>.</summary>
[JsonConverter(typeof(Converter))]
public sealed record Ordering(string Field, bool Descending = false)
{
    public sealed class Converter : JsonConverter<Ordering>
    {
        /// <summary>
        /// Sends a JSON null to Read, which throws, so it can't become a null Ordering.
        /// </summary>
        public override bool HandleNull => true;

        /// <summary>
        /// The direction must match exactly: ["name", "desc"] gives Descending true, while "DESC",
        /// a missing direction or a third item throws.
        /// </summary>
        public override Ordering Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options) =>
            ValueCodec.Read(ref reader) is List<object?> and [string field, string direction and ("asc" or "desc")]
                ? new Ordering(field, direction == "desc")
                : throw new JsonException("An ordering is [field, \"asc\"] or [field, \"desc\"].");

        public override void Write(Utf8JsonWriter writer, Ordering value, JsonSerializerOptions options) =>
            ValueCodec.Write(writer, new[] { value.Field, value.Descending ? "desc" : "asc" });
    }
}
