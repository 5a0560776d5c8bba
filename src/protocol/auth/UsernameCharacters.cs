using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quillnest.Protocol;

/// <summary>
/// Usernames appear in posts and in other readers' notifications, so they may not hold what draws nothing or steers the text
/// around it: control characters and line breaks, zero-width spaces and joiners, direction marks and overrides, the blank
/// fillers, variation selectors, marks stacked on one letter, and any space but a single plain one between two other
/// characters. Letters of every script and emoji stay.
/// </summary>
public static class UsernameCharacters
{
    /// <summary>More stack into one cell that draws over its neighbours; no script needs them on a letter of a name.</summary>
    public const int MarksOnOneLetter = 2;

    private const int EmojiPresentation = 0xFE0F;
    private const int BrailleBlank = 0x2800;

    // Letters and symbols by their category, but each is drawn as an empty cell.
    private static readonly SearchValues<char> Blanks = SearchValues.Create(
        "\u115F\u1160\u3164\uFFA0\u2800\u034F\u17B4\u17B5");

    // The code points that Unicode calls default-ignorable: without a font's own choice, each draws as nothing.
    private static readonly (int First, int Last)[] Ignorable =
    [
        (0x00AD, 0x00AD), (0x034F, 0x034F), (0x061C, 0x061C), (0x115F, 0x1160), (0x17B4, 0x17B5), (0x180B, 0x180F),
        (0x200B, 0x200F), (0x202A, 0x202E), (0x2060, 0x206F), (0x3164, 0x3164), (0xFE00, 0xFE0F), (0xFEFF, 0xFEFF),
        (0xFFA0, 0xFFA0), (0xFFF0, 0xFFF8), (0x1BCA0, 0x1BCA3), (0x1D173, 0x1D17A), (0xE0000, 0xE0FFF),
    ];

    /// <summary>
    /// The spelling under which a name is stored, so that a name typed with combining marks is the name typed with composed
    /// letters. A text that is not well formed is left as it is, for <see cref="AreShown"/> refuses it.
    /// </summary>
    public static string Canonical(string username) =>
        IsWellFormed(username) && !username.IsNormalized() ? username.Normalize() : username;

    /// <summary>
    /// What the name draws as, under which it is claimed: composed, without what draws nothing by itself, each run of spaces
    /// one plain space, and none at either end. Two names with one key are one name.
    /// </summary>
    public static string Key(string username)
    {
        var key = new StringBuilder(username.Length);
        Span<char> units = stackalloc char[2];
        var spaceBefore = false;
        foreach (var rune in username.EnumerateRunes())
        {
            if (IsIgnorable(rune)) continue;
            // The braille blank draws an empty cell, as a space does.
            if (Rune.IsWhiteSpace(rune) || rune.Value == BrailleBlank)
            {
                spaceBefore = key.Length > 0;
                continue;
            }
            if (spaceBefore) key.Append(' ');
            spaceBefore = false;
            key.Append(units[..rune.EncodeToUtf16(units)]);
        }
        return key.ToString().Normalize();
    }

    public static bool AreShown(string username)
    {
        if (!IsWellFormed(username) || username.AsSpan().ContainsAny(Blanks)) return false;
        var previousIsSpace = true;
        var previous = UnicodeCategory.SpaceSeparator;
        foreach (var rune in username.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
            // A variation selector changes how the character before it is drawn, or nothing; only an emoji's own stays.
            if (IsVariationSelector(rune) && !(rune.Value == EmojiPresentation && previous is UnicodeCategory.OtherSymbol))
                return false;
            var isSpace = category is UnicodeCategory.SpaceSeparator;
            // A space leads, follows another, or is one that looks like a plain space but is not.
            if (isSpace && (previousIsSpace || rune.Value != ' ')) return false;
            (previousIsSpace, previous) = (isSpace, category);
        }
        return !previousIsSpace && !StacksMarks(username);
    }

    private static bool IsIgnorable(Rune rune)
    {
        foreach (var (first, last) in Ignorable)
        {
            if (rune.Value < first) return false;
            if (rune.Value <= last) return true;
        }
        return false;
    }

    private static bool IsVariationSelector(Rune rune) =>
        rune.Value is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF or >= 0x180B and <= 0x180D or 0x180F;

    // Counted decomposed, so that a composed letter counts its own marks.
    private static bool StacksMarks(string username)
    {
        var marks = 0;
        foreach (var rune in username.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            var isMark = !IsVariationSelector(rune) && Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
            marks = isMark ? marks + 1 : 0;
            if (marks > MarksOnOneLetter) return true;
        }
        return false;
    }

    private static bool IsWellFormed(string text)
    {
        for (var rest = text.AsSpan(); !rest.IsEmpty;)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != OperationStatus.Done) return false;
            rest = rest[used..];
        }
        return true;
    }
}
