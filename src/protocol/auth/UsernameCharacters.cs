using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quillnest.Protocol;

/// <summary>
/// Usernames appear in posts and in other readers' notifications, so they may not hold what draws nothing or steers the text
/// around it: control characters and line breaks, zero-width spaces and joiners, direction marks and overrides, the blank
/// fillers, and any space but a single plain one between two other characters. Letters of every script and emoji stay.
/// </summary>
public static class UsernameCharacters
{
    // Letters and symbols by their category, but each is drawn as an empty cell.
    private static readonly SearchValues<char> Blanks = SearchValues.Create(
        "\u115F\u1160\u3164\uFFA0\u2800\u034F\u17B4\u17B5");

    /// <summary>
    /// The spelling under which a name is compared and stored, so that a name typed with combining marks is the name typed
    /// with composed letters. A text that is not well formed is left as it is, for <see cref="AreShown"/> refuses it.
    /// </summary>
    public static string Canonical(string username) =>
        IsWellFormed(username) && !username.IsNormalized() ? username.Normalize() : username;

    public static bool AreShown(string username)
    {
        if (!IsWellFormed(username) || username.AsSpan().ContainsAny(Blanks)) return false;
        var previousIsSpace = true;
        foreach (var rune in username.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
            var isSpace = category is UnicodeCategory.SpaceSeparator;
            // A space leads, follows another, or is one that looks like a plain space but is not.
            if (isSpace && (previousIsSpace || rune.Value != ' ')) return false;
            previousIsSpace = isSpace;
        }
        return !previousIsSpace;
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
