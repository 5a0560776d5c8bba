/*
 * Checks how RichText.Parse splits markup into styled spans, and that text passed through
 * RichText.Literal survives it as one plain span.
 */
using Quillnest.Platform.Ui;

namespace Quillnest.Tests.Platform;

public sealed class RichTextTests
{
    /// <summary>
    /// Spans are joined by |, each as text, colour and _ if underlined: c#ff00db65_ is an
    /// underlined c that keeps the outer colour.
    /// </summary>
    [Theory]
    [InlineData("a<color=#00DB65>b<u>c</u></color>d", "a|b#ff00db65|c#ff00db65_|d")]
    [InlineData("<color=\"yellow\">a</color></color>b", "aYellow|b")]
    [InlineData("1 < 2 <b>x</b> <color=nonsense>y", "1 < 2 <b>x</b> <color=nonsense>y")]
    public void Known_tags_style_the_text_and_everything_else_is_text(string markup, string spans) =>
        Assert.Equal(spans,
            string.Join('|', RichText.Parse(markup).Select(s => $"{s.Text}{s.Color}{(s.Underlined ? "_" : "")}")));

    [Fact]
    public void Outside_text_comes_out_as_it_went_in()
    {
        const string text = "</color><u>&lt; & &amp;</u>";
        Assert.Equal(new RichText.Span(text, null, false), Assert.Single(RichText.Parse(RichText.Literal(text))));
    }
}
