/*
 * Converts field values between .NET objects and JSON with one recursive reader and one recursive
 * writer. Read picks a case by the current token and calls itself for list items and map entries;
 * a finished map of one entry goes through Untag, which turns the $ tags into their types. Write
 * picks a case by runtime type and sends date-times and tagged values back through itself.
 * Normalize chains Encode and DecodeFields. The only state involved is the thread's ValueBudget,
 * which Read draws on.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Quillnest.Protocol;

/// <summary>
/// Field values as JSON. Reading gives string, long, double, bool, null, <see cref="Timestamp"/>, <see cref="Increment"/>,
/// <see cref="RemoveWhere"/>, <c>List&lt;object?&gt;</c> and <c>Dictionary&lt;string, object?&gt;</c>, or throws
/// <see cref="JsonException"/>. Writing also takes the other number types, date-times, enum members (by name), any dictionary
/// (keys by their invariant text) and any sequence. Whole numbers stay whole and doubles stay doubles. Reading counts every
/// map entry and list item against the current <see cref="ValueBudget"/>, if there is one, before it builds it.
/// </summary>
public static class ValueCodec
{
    public static byte[] Encode(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer has to be disposed before the buffer is read, because it holds back output
        // until it is flushed.
        using (var writer = new Utf8JsonWriter(buffer, PlainJsonEncoder.Writing)) Write(writer, value);
        return buffer.WrittenSpan.ToArray();
    }

    public static Dictionary<string, object?> DecodeFields(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        // Read expects to stand on the first token of the value, and a new reader stands before
        // it.
        reader.Read();
        return ReadFields(ref reader);
    }

    /// <summary>A deep copy that holds only the types that reading gives.</summary>
    public static Dictionary<string, object?> Normalize(IDictionary fields) => DecodeFields(Encode(fields));

    /// <summary>
    /// A lone tag at the top is refused too: {"$increment": 1} decodes to an Increment, so the cast
    /// gives null and this throws.
    /// </summary>
    public static Dictionary<string, object?> ReadFields(ref Utf8JsonReader reader) =>
        Read(ref reader) as Dictionary<string, object?> ?? throw new JsonException("Expected a map of fields.");

    /// <summary>Reads the value that starts at the reader's current token.</summary>
    public static object? Read(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.True or JsonTokenType.False:
                return reader.GetBoolean();
            case JsonTokenType.String:
                return ReadText(ref reader);
            // Only a number written as a whole one that fits a long matches: 5 gives a long, while
            // 5.0 and 9223372036854775808 fall through to the double case.
            case JsonTokenType.Number when reader.TryGetInt64(out var whole):
                return whole;
            // A number too large for a double, such as 1e400, can come back as infinity. The
            // finite check sends it to the default case, which refuses it.
            case JsonTokenType.Number when reader.TryGetDouble(out var real) && double.IsFinite(real):
                return real;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    ValueBudget.Take();
                    list.Add(Read(ref reader));
                }
                return list;
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    // Counted per entry read, not per key kept, so a repeated key uses up the
                    // budget twice although the last value replaces the first.
                    ValueBudget.Take();
                    var key = ReadText(ref reader);
                    reader.Read();
                    map[key] = Read(ref reader);
                }
                // A tag is recognised only when it stands alone: {"$time": "x", "a": 1} stays an
                // ordinary map, and so does an empty one.
                return map.Count == 1 ? Untag(map) : map;
            default:
                throw new JsonException("Expected a value that a field can hold.");
        }
    }

    public static void Write(Utf8JsonWriter writer, object? value)
    {
        // The order of the cases matters. Strings and dictionaries are sequences as well, so both
        // must come before IEnumerable, or a text would be written as a list of characters and a
        // map as a list of pairs.
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case Enum member: writer.WriteStringValue(member.ToString()); break;
            case long or int or short or sbyte or ulong or uint or ushort or byte:
                // A ulong above long.MaxValue makes the conversion throw OverflowException instead
                // of wrapping round to a negative number.
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case double or float or decimal: WriteReal(writer, Convert.ToDouble(value, CultureInfo.InvariantCulture)); break;
            case DateTime time: Write(writer, Timestamp.FromDateTime(time)); break;
            case DateTimeOffset time: Write(writer, Timestamp.FromDateTimeOffset(time)); break;
            case Timestamp time: WriteTagged(writer, "$time", time.ToString()); break;
            case Increment increment: WriteTagged(writer, "$increment", increment.Amount); break;
            case RemoveWhere removal: WriteTagged(writer, "$removeWhere", new[] { removal.Key, removal.Text }); break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) Write(writer, item);
                writer.WriteEndArray();
                break;
            default: throw new ArgumentException($"A field cannot hold a {value.GetType().Name}.", nameof(value));
        }
    }

    private static string ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException error)
        {
            throw new JsonException("A text is not valid Unicode.", error);
        }
    }

    /// <summary>
    /// The map must hold exactly one entry. The first three arms match a tag with a value of the
    /// right shape; the fourth must follow them, as it catches the same tags with any other value,
    /// so {"$increment": 1.5} throws because 1.5 is read as a double. Other keys give the map back
    /// unchanged.
    /// </summary>
    private static object Untag(Dictionary<string, object?> map) => map.First() switch
    {
        { Key: "$time", Value: string text } when Timestamp.TryParse(text, out var time) => time,
        { Key: "$increment", Value: long amount } => new Increment(amount),
        { Key: "$removeWhere", Value: List<object?> and [string key, string text] } => new RemoveWhere(key, text),
        { Key: "$time" or "$increment" or "$removeWhere" } tag => throw new JsonException($"{tag.Key} has a malformed value."),
        _ => map,
    };

    /// <summary>
    /// Infinity and NaN have no JSON number form, hence the refusal. 5 becomes 5.0, while 0.25 and
    /// 1E+20 go out as they are, since a point or an exponent already makes Read choose a double.
    /// </summary>
    private static void WriteReal(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentException("A field can hold only finite numbers.", nameof(value));
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        // Without a fraction it would be read back as a whole number.
        writer.WriteRawValue(text.AsSpan().ContainsAny('.', 'E') ? text : text + ".0", skipInputValidation: true);
    }

    private static void WriteTagged(Utf8JsonWriter writer, string tag, object value)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(tag);
        Write(writer, value);
        writer.WriteEndObject();
    }
}
