using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quillnest.Protocol;

/// <summary>
/// Usernames appear in posts and in other readers' notifications, so they may not hold what draws nothing or steers the text
/// around it: control characters and line breaks, zero-width spaces and joiners, direction marks and overrides, the blank
/// fillers, variation selectors, marks stacked on one letter, and any space but a single plain one between two other
/// characters. Letters of every script and emoji stay, but a new name takes its letters from at most one of Latin, Greek and
/// Cyrillic, whose look-alikes would make it read as another.
/// </summary>
public static class UsernameCharacters
{
    /// <summary>More stack into one cell that draws over its neighbours; no script needs them on a letter of a name.</summary>
    public const int MarksOnOneLetter = 2;

    private const int EmojiPresentation = 0xFE0F;
    private const int Keycap = 0x20E3;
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

    // The letters of the three scripts whose look-alikes pass for each other, by block, as their compatibility forms give them.
    private static readonly (int First, int Last, Script Script)[] Scripts =
    [
        (0x0041, 0x024F, Script.Latin), (0x0250, 0x02AF, Script.Latin), (0x0370, 0x03E1, Script.Greek),
        (0x03F0, 0x03FF, Script.Greek), (0x0400, 0x052F, Script.Cyrillic), (0x1C80, 0x1C8F, Script.Cyrillic),
        (0x1D00, 0x1D25, Script.Latin), (0x1D26, 0x1D2A, Script.Greek), (0x1D2B, 0x1D2B, Script.Cyrillic),
        (0x1D2C, 0x1D5C, Script.Latin), (0x1D5D, 0x1D61, Script.Greek), (0x1D62, 0x1D65, Script.Latin),
        (0x1D66, 0x1D6A, Script.Greek), (0x1D6B, 0x1D77, Script.Latin), (0x1D78, 0x1D78, Script.Cyrillic),
        (0x1D79, 0x1DBE, Script.Latin), (0x1DBF, 0x1DBF, Script.Greek), (0x1E00, 0x1EFF, Script.Latin),
        (0x1F00, 0x1FFF, Script.Greek), (0x2C60, 0x2C7F, Script.Latin), (0xA640, 0xA69F, Script.Cyrillic),
        (0xA720, 0xA7FF, Script.Latin), (0xAB30, 0xAB64, Script.Latin), (0xAB65, 0xAB65, Script.Greek),
        (0xFB00, 0xFB06, Script.Latin), (0xFF21, 0xFF5A, Script.Latin),
    ];

    [Flags]
    private enum Script
    {
        None = 0,
        Latin = 1,
        Greek = 2,
        Cyrillic = 4,
    }

    /// <summary>
    /// The spelling under which a name is stored, so that a name typed with combining marks is the name typed with composed
    /// letters. A text that is not well formed is left as it is, for <see cref="AreShown"/> refuses it.
    /// </summary>
    public static string Canonical(string username) =>
        IsWellFormed(username) && !username.IsNormalized() ? username.Normalize() : username;

    /// <summary>
    /// What the name draws as, under which it is claimed: in its compatibility forms, so that a ligature or a fullwidth letter
    /// is the letters it stands for; without what draws nothing by itself; each run of spaces one plain space, and none at
    /// either end; composed. Two names with one key are one name.
    /// </summary>
    public static string Key(string username) =>
        Drawn(Drawn(username).Normalize(NormalizationForm.FormKC)).Normalize();

    /// <summary>
    /// Whether the name has letters of more than one of Latin, Greek and Cyrillic, as its key reads, such as a Latin name with
    /// a Cyrillic "а" in it. Other scripts mix with any of them, as digits, marks and emoji do.
    /// </summary>
    public static bool MixesScripts(string username)
    {
        var seen = Script.None;
        foreach (var rune in Key(username).EnumerateRunes())
        {
            if (Rune.IsLetter(rune)) seen |= ScriptOf(rune);
        }
        // More than one flag.
        return (seen & (seen - 1)) != 0;
    }

    public static bool AreShown(string username)
    {
        if (!IsWellFormed(username) || username.AsSpan().ContainsAny(Blanks)) return false;
        var previousIsSpace = true;
        var previous = UnicodeCategory.SpaceSeparator;
        var before = default(Rune);
        for (var runes = username.EnumerateRunes(); runes.MoveNext();)
        {
            var rune = runes.Current;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
            // A variation selector changes how the character before it is drawn, or nothing; only an emoji's own stays: after a
            // symbol, or between a digit, "#" or "*" and the keycap that makes an emoji of it.
            if (IsVariationSelector(rune) && !(rune.Value == EmojiPresentation
                && (previous is UnicodeCategory.OtherSymbol || IsKeycapBase(before) && NextIs(runes, Keycap))))
                return false;
            var isSpace = category is UnicodeCategory.SpaceSeparator;
            // A space leads, follows another, or is one that looks like a plain space but is not.
            if (isSpace && (previousIsSpace || rune.Value != ' ')) return false;
            (previousIsSpace, previous, before) = (isSpace, category, rune);
        }
        return !previousIsSpace && !StacksMarks(username);
    }

    // Without what draws nothing by itself, each run of spaces one plain space, and none at either end.
    private static string Drawn(string username)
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
        return key.ToString();
    }

    private static Script ScriptOf(Rune rune)
    {
        foreach (var (first, last, script) in Scripts)
        {
            if (rune.Value < first) return Script.None;
            if (rune.Value <= last) return script;
        }
        return Script.None;
    }

    private static bool IsKeycapBase(Rune rune) => rune.Value is (>= '0' and <= '9') or '#' or '*';

    private static bool NextIs(StringRuneEnumerator runes, int value) => runes.MoveNext() && runes.Current.Value == value;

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
