using System.Globalization;
using Quillnest.Protocol;

namespace Quillnest.Core;

/// <summary>Converts one stored value. Numbers and flags go through their text form, so 5 and "5" read alike.</summary>
public static class FieldValue
{
    public static string ToText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public static bool TryToInt(object? value, out int number) =>
        int.TryParse(ToText(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);

    public static int ToInt(object? value) => TryToInt(value, out var number) ? number : throw Mismatch(value, "a whole number");

    public static int ToIntOrZero(object? value) => TryToInt(value, out var number) ? number : 0;

    /// <summary>Like <see cref="ToInt"/>, but a fraction is rounded and null is 0.</summary>
    public static int ToRoundedInt(object? value) => value is null ? 0 : ToInt(value is double real ? Math.Round(real) : value);

    public static bool ToFlag(object? value) =>
        bool.TryParse(ToText(value), out var flag) ? flag : throw Mismatch(value, "a flag");

    public static bool ToFlagOrFalse(object? value) => bool.TryParse(ToText(value), out var flag) && flag;

    public static DateTime ToLocalTime(object? value) => value switch
    {
        // The earliest date means "unset" and must stay so in every time zone.
        Timestamp instant => instant.ToDateTime() is { Year: > 1 } utc ? utc.ToLocalTime() : DateTime.MinValue,
        DateTime time => time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time,
        _ => throw Mismatch(value, "a timestamp"),
    };

    public static IReadOnlyDictionary<string, object?> ToMap(object? value) =>
        value as IReadOnlyDictionary<string, object?> ?? throw Mismatch(value, "a map");

    public static IEnumerable<object?> ToArray(object? value) =>
        value as IEnumerable<object?> ?? throw Mismatch(value, "an array");

    private static FormatException Mismatch(object? value, string expected) => new($"\"{ToText(value)}\" is not {expected}.");
}
