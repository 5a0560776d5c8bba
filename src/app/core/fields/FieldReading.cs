using ReadOnlyFields = System.Collections.Generic.IReadOnlyDictionary<string, object?>;

namespace Quillnest.Core;

/// <summary>
/// Reads a document's fields. A missing or null field gives the default; a value of the wrong kind throws
/// <see cref="FormatException"/>, except in the <c>OrZero</c> and <c>OrFalse</c> forms.
/// </summary>
public static class FieldReading
{
    public static string? Text(this ReadOnlyFields fields, string key) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToText(value) : null;

    public static int Int(this ReadOnlyFields fields, string key, int absent = 0) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToInt(value) : absent;

    public static int IntOrZero(this ReadOnlyFields fields, string key, int absent = 0) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToIntOrZero(value) : absent;

    public static bool Flag(this ReadOnlyFields fields, string key, bool absent = false) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToFlag(value) : absent;

    public static bool FlagOrFalse(this ReadOnlyFields fields, string key, bool absent = false) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToFlagOrFalse(value) : absent;

    /// <summary>The field in local time, or <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime Date(this ReadOnlyFields fields, string key) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToLocalTime(value) : DateTime.MinValue;

    public static ReadOnlyFields? Map(this ReadOnlyFields fields, string key) =>
        fields.GetValueOrDefault(key) is { } value ? FieldValue.ToMap(value) : null;

    public static List<T> List<T>(this ReadOnlyFields fields, string key, Func<object?, T> convert) =>
        fields.GetValueOrDefault(key) is { } value ? [.. FieldValue.ToArray(value).Select(convert)] : [];

    public static List<string> Texts(this ReadOnlyFields fields, string key) => fields.List(key, FieldValue.ToText);

    public static Dictionary<string, T> MapOf<T>(this ReadOnlyFields fields, string key, Func<object?, T> convert) =>
        fields.Map(key)?.ToDictionary(entry => entry.Key, entry => convert(entry.Value)) ?? [];

    public static Dictionary<string, List<int>> MapOfIntLists(this ReadOnlyFields fields, string key) =>
        fields.MapOf(key, value => FieldValue.ToArray(value).Select(FieldValue.ToRoundedInt).ToList());

    /// <summary>For authored content, where a null is a mistake and not a way to leave a field out.</summary>
    public static void RejectNulls(this ReadOnlyFields fields, params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys)
        {
            if (fields.TryGetValue(key, out var value) && value is null) throw new FormatException($"\"{key}\" is null.");
        }
    }
}
