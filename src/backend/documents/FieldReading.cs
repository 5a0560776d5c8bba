/*
 * Reads one field by name, giving a default when the map is null, the field is absent or its value
 * is of an unsuitable type. The typed readers go through Value, which accepts a null map, so a
 * document that was not found needs no check first.
 */
using System.Globalization;

namespace Quillnest.Backend.Documents;

/// <summary>Reads fields of a document that may be missing, as leniently as the app does.</summary>
internal static class FieldReading
{
    public static object? Value(this FieldMap? fields, string name) => fields?.GetValueOrDefault(name);

    public static string Text(this FieldMap? fields, string name) => fields.Value(name) as string ?? "";

    /// <summary>
    /// The text "true" in any case and nonzero numbers count as set; the text "1" does not.
    /// </summary>
    public static bool Flag(this FieldMap? fields, string name) => fields.Value(name) switch
    {
        bool flag => flag,
        string text => bool.TryParse(text, out var flag) && flag,
        long number => number != 0,
        _ => false,
    };

    /// <summary>
    /// Null rather than 0 lets callers chain fallbacks with ??. The text "42" gives 42, a double
    /// null.
    /// </summary>
    public static long? Number(this FieldMap? fields, string name) => fields.Value(name) switch
    {
        long number => number,
        string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) => number,
        _ => null,
    };

    public static FieldMap? Map(this FieldMap? fields, string name) => fields.Value(name) as FieldMap;

    public static List<object?> List(this FieldMap? fields, string name) => fields.Value(name) as List<object?> ?? [];

    /// <summary>
    /// An equal time is not after.
    /// </summary>
    public static bool IsAfter(this FieldMap? fields, string name, Timestamp now) =>
        fields.Value(name) is Timestamp time && time.CompareTo(now) > 0;

    public static Timestamp Now(this TimeProvider time) => Timestamp.FromDateTimeOffset(time.GetUtcNow());
}
