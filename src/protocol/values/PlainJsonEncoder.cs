using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillnest.Protocol;

/// <summary>
/// Escapes in a JSON text only what JSON requires: the quote, the backslash and the control characters below U+0020. Every
/// other character is written as its own UTF-8, so that a stored <c>&lt;</c>, <c>ş</c> or emoji costs its own bytes in a
/// reply rather than six or twelve. A surrogate without its pair is no character; it is written as U+FFFD, as the
/// framework's encoders do. Not for HTML, where a text keeps the HTML encoder.
/// </summary>
public sealed class PlainJsonEncoder : JavaScriptEncoder
{
    public static readonly PlainJsonEncoder Instance = new();

    /// <summary>For every writer whose output leaves the process or is stored.</summary>
    public static readonly JsonWriterOptions Writing = new() { Encoder = Instance };

    // The surrogates, which are then checked to come in pairs.
    private static readonly SearchValues<char> Special = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Select(c => (char)c)) + "\"\\"
        + string.Concat(Enumerable.Range(0xD800, 0x800).Select(c => (char)c)));

    // Every byte of a character beyond ASCII, which is then checked to be UTF-8.
    private static readonly SearchValues<byte> SpecialUtf8 = SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(b => (byte)b), (byte)'"', (byte)'\\', .. Enumerable.Range(0x80, 0x80).Select(b => (byte)b)
        ]);

    private PlainJsonEncoder()
    {
    }

    /// <summary>A body as UTF-8 through <see cref="Writing"/>, whatever the type's options say of escaping.</summary>
    public static byte[] Serialize<T>(T value, JsonTypeInfo<T> type)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, Writing)) JsonSerializer.Serialize(writer, value, type);
        return buffer.WrittenSpan.ToArray();
    }

    // \u0000
    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) =>
        unicodeScalar is < 0x20 or '"' or '\\' || !Rune.IsValid(unicodeScalar);

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        var span = new ReadOnlySpan<char>(text, textLength);
        for (var at = 0; at < span.Length;)
        {
            var found = span[at..].IndexOfAny(Special);
            if (found < 0) return -1;
            at += found;
            if (!char.IsHighSurrogate(span[at]) || at + 1 == span.Length || !char.IsLowSurrogate(span[at + 1])) return at;
            at += 2;
        }
        return -1;
    }

    public override int FindFirstCharacterToEncodeUtf8(ReadOnlySpan<byte> utf8Text)
    {
        for (var at = 0; at < utf8Text.Length;)
        {
            var found = utf8Text[at..].IndexOfAny(SpecialUtf8);
            if (found < 0) return -1;
            at += found;
            if (utf8Text[at] < 0x80 || Rune.DecodeFromUtf8(utf8Text[at..], out _, out var length) != OperationStatus.Done)
                return at;
            at += length;
        }
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(
        int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var output = new Span<char>(buffer, bufferLength);
        ReadOnlySpan<char> escaped = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            '\b' => "\\b",
            '\f' => "\\f",
            _ => "",
        };
        if (escaped.IsEmpty && unicodeScalar < 0x20) escaped = $"\\u{unicodeScalar:X4}";
        if (escaped.IsEmpty)
        {
            // Anything else stands for itself, but a surrogate without its pair, which is no character.
            var rune = Rune.IsValid(unicodeScalar) ? new Rune(unicodeScalar) : Rune.ReplacementChar;
            return rune.TryEncodeToUtf16(output, out numberOfCharactersWritten);
        }
        numberOfCharactersWritten = escaped.Length;
        return escaped.TryCopyTo(output);
    }
}
