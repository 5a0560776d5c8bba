/*
 * Holds an instant as one count of milliseconds since the Unix epoch and converts it to and from
 * .NET dates and the text that ValueCodec tags with $time. Conversions in either direction go
 * through that count, so finer digits are lost on the way in. Equality and order are those of the
 * number.
 */
using System.Globalization;

namespace Quillnest.Protocol;

/// <summary>An instant, to the millisecond. On the wire: <c>{"$time": "2026-01-02T03:04:05.678Z"}</c>.</summary>
public readonly record struct Timestamp(long UnixMilliseconds) : IComparable<Timestamp>
{
    /// <summary>
    /// The fraction and the offset may be missing. Text without an offset is read as UTC, and an
    /// offset is applied: 2026-01-02T03:00:00+03:00 gives midnight UTC.
    /// </summary>
    private static readonly string[] Formats = ["yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd"];

    /// <summary>A value of unspecified kind counts as local time.</summary>
    public static Timestamp FromDateTime(DateTime value) => FromDateTimeOffset(new DateTimeOffset(value.ToUniversalTime()));

    public static Timestamp FromDateTimeOffset(DateTimeOffset value) => new(value.ToUnixTimeMilliseconds());

    public static bool TryParse(string? text, out Timestamp value)
    {
        var parsed = DateTimeOffset.TryParseExact(
            text, Formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var instant);
        // After a failed parse this holds the start of year 1, not the epoch, so check the result
        // first.
        value = FromDateTimeOffset(instant);
        return parsed;
    }

    /// <summary>The instant in UTC.</summary>
    public DateTime ToDateTime() => ToDateTimeOffset().UtcDateTime;

    public DateTimeOffset ToDateTimeOffset() => DateTimeOffset.FromUnixTimeMilliseconds(UnixMilliseconds);

    public int CompareTo(Timestamp other) => UnixMilliseconds.CompareTo(other.UnixMilliseconds);

    public override string ToString() => ToDateTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
