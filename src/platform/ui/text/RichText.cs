using System.Globalization;
using System.Text.RegularExpressions;
using Avalonia.Media;

namespace Quillnest.Platform.Ui;

/// <summary>
/// The markup of <see cref="RichLabel"/>: colour and underline tags. Anything else, a faulty tag included, is text.
/// </summary>
public static partial class RichText
{
    /// <summary>Makes outside text safe to place inside markup.</summary>
    public static string Literal(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;");

    public static IReadOnlyList<Span> Parse(string markup)
    {
        var spans = new List<Span>();
        var colors = new Stack<Color>();
        var (underlines, textStart) = (0, 0);
        foreach (Match tag in Tag().Matches(markup))
        {
            var color = default(Color);
            if (tag.Groups["color"] is { Success: true } name && !Color.TryParse(name.Value, out color)) continue;
            AddText(tag.Index);
            textStart = tag.Index + tag.Length;
            switch (tag.Value)
            {
                case "<u>": underlines++; break;
                case "</u>": underlines = Math.Max(0, underlines - 1); break;
                case "</color>": colors.TryPop(out _); break;
                default: colors.Push(color); break;
            }
        }

        AddText(markup.Length);
        return spans;

        void AddText(int end)
        {
            if (end == textStart) return;
            var text = markup[textStart..end].Replace("&lt;", "<").Replace("&amp;", "&");
            spans.Add(new Span(text, colors.TryPeek(out var color) ? color : null, underlines > 0));
        }
    }

    public static string Plain(string markup) => string.Concat(Parse(markup).Select(span => span.Text));

    /// <summary>Ever longer beginnings of the markup, each showing one character more. None ends inside a tag.</summary>
    public static IEnumerable<string> Beginnings(string markup)
    {
        for (var end = 0; end < markup.Length;)
        {
            var tag = markup[end] == '<' ? Tag().Match(markup, end) : Match.Empty;
            var atTag = tag.Success && tag.Index == end;
            end += atTag ? tag.Length : StringInfo.GetNextTextElementLength(markup, end);
            if (!atTag) yield return markup[..end];
        }
    }

    /// <summary>Changes the case of the text and leaves the tags as they are.</summary>
    public static string Recase(string markup, Func<string, string> change)
    {
        var (result, textStart) = ("", 0);
        foreach (Match tag in Tag().Matches(markup))
        {
            result += change(markup[textStart..tag.Index]) + tag.Value;
            textStart = tag.Index + tag.Length;
        }

        return result + change(markup[textStart..]);
    }

    [GeneratedRegex("""</?u>|</color>|<color="?(?<color>#?\w+)"?>""")]
    private static partial Regex Tag();

    public sealed record Span(string Text, Color? Color, bool Underlined);
}
