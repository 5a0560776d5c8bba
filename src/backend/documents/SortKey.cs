using System.Text;

namespace Quillnest.Backend.Documents;

/// <summary>
/// Turns values into bytes that compare as the values are ordered: null, flags, numbers, timestamps, texts, then the rest.
/// No value's bytes begin another's, so they can be strung together, and inverted for a descending field.
/// </summary>
internal static class SortKey
{
    // PostgreSQL indexes keys of up to about 2,700 bytes. Texts that agree this far are ordered by their hashes.
    private const int SignificantCharacters = 320;

    public static readonly IComparer<byte[]> Comparer = Comparer<byte[]>.Create((a, b) => a.AsSpan().SequenceCompareTo(b));

    /// <summary>A document's place in an order, or null when it lacks one of the ordered fields.</summary>
    public static byte[]? Position(IReadOnlyList<Ordering> order, string id, FieldMap fields)
    {
        var key = new List<byte>();
        foreach (var (field, descending) in order)
        {
            if (!fields.TryGetValue(field, out var value)) return null;
            var start = key.Count;
            Append(key, value);
            if (descending) Invert(key, start);
        }
        var idStart = key.Count;
        key.AddRange(Encoding.UTF8.GetBytes(id));
        key.Add(0);
        if (order is [.., { Descending: true }]) Invert(key, idStart);
        return [.. key];
    }

    public static byte[] Of(object? value)
    {
        var key = new List<byte>();
        Append(key, value);
        return [.. key];
    }

    public static ulong Hash(string text)
    {
        // FNV-1a: it only has to be the same in every run.
        var hash = 14695981039346656037;
        foreach (var c in text) hash = (hash ^ c) * 1099511628211;
        return hash;
    }

    private static void Append(List<byte> key, object? value)
    {
        switch (value)
        {
            case null:
                key.Add(1);
                break;
            case bool flag:
                key.Add(flag ? (byte)3 : (byte)2);
                break;
            case long whole:
                AppendNumber(key, whole, whole);
                break;
            case double real:
                AppendNumber(key, real == 0 ? 0 : real, (long)real);
                break;
            case Timestamp time:
                key.Add(5);
                AppendSigned(key, time.UnixMilliseconds);
                break;
            case string text:
                key.Add(6);
                foreach (var c in text.AsSpan(0, Math.Min(text.Length, SignificantCharacters)))
                    AppendBits(key, TurkishOrder.Weight(c), 2);
                AppendBits(key, 0, 2);
                AppendBits(key, Hash(text), 8);
                break;
            default:
                key.Add(7);
                break;
        }
    }

    // The whole part tells apart large whole numbers that round to one double.
    private static void AppendNumber(List<byte> key, double real, long whole)
    {
        key.Add(4);
        var bits = BitConverter.DoubleToInt64Bits(real);
        AppendSigned(key, bits < 0 ? bits ^ long.MaxValue : bits);
        AppendSigned(key, whole);
    }

    private static void AppendSigned(List<byte> key, long value) => AppendBits(key, (ulong)(value ^ long.MinValue), 8);

    private static void AppendBits(List<byte> key, ulong value, int bytes)
    {
        for (var shift = (bytes - 1) * 8; shift >= 0; shift -= 8) key.Add((byte)(value >> shift));
    }

    private static void Invert(List<byte> key, int start)
    {
        for (var i = start; i < key.Count; i++) key[i] = (byte)~key[i];
    }
}
