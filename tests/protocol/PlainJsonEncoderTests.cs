using System.Buffers;
using System.Text;
using System.Text.Json;
using Quillnest.Protocol;

namespace Quillnest.Tests.Values;

/// <summary>Texts are written as their own UTF-8, escaped only where JSON requires it.</summary>
public sealed class PlainJsonEncoderTests
{
    [Theory]
    [InlineData("<a href='x'>&amp;</a>", "\"<a href='x'>&amp;</a>\"")]
    [InlineData("şğıİöüç", "\"şğıİöüç\"")]
    [InlineData("😀 1️⃣ \u2028 \uFEFF \uE000 \u0378", "\"😀 1️⃣ \u2028 \uFEFF \uE000 \u0378\"")]
    [InlineData("\"\\\n\r\t\b\f\u0001\u001F\u007F", "\"\\\"\\\\\\n\\r\\t\\b\\f\\u0001\\u001F\u007F\"")]
    public void A_text_is_escaped_only_where_JSON_requires(string text, string expected) => AssertWritten(text, expected);

    // Kept out of the cases' attributes, whose texts the test runner passes on as UTF-8.
    [Fact]
    public void A_surrogate_without_its_pair_is_written_as_the_replacement_character()
    {
        AssertWritten("a\uD83Db", "\"a\uFFFDb\"");
        AssertWritten("a\uDE00", "\"a\uFFFD\"");
        AssertWritten("\uDE00\uD83D", "\"\uFFFD\uFFFD\"");
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_written_as_the_replacement_character() =>
        Assert.Equal("\"a\uFFFDb\"", Write(writer => writer.WriteStringValue([(byte)'a', 0xFF, (byte)'b'])));

    private static void AssertWritten(string text, string expected)
    {
        foreach (var written in new[] { Write(writer => writer.WriteStringValue(text)), Write(Utf8Of(text)) })
        {
            Assert.Equal(expected, written);
            using var read = JsonDocument.Parse(written);
            // What UTF-8 can hold of the text: all of it, but for a lone surrogate.
            Assert.Equal(Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)), read.RootElement.GetString());
        }
        Assert.Equal(expected, Encoding.UTF8.GetString(ValueCodec.Encode(text)));
    }

    private static string Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, PlainJsonEncoder.Writing)) write(writer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Text given as UTF-8 takes another road through the writer; a lone surrogate has no UTF-8, so it comes as U+FFFD.
    private static Action<Utf8JsonWriter> Utf8Of(string text) => writer => writer.WriteStringValue(Encoding.UTF8.GetBytes(text));
}
