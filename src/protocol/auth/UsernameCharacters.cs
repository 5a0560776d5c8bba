using System.Globalization;
using System.Text;

namespace Quillnest.Protocol;

/// <summary>
/// Usernames appear in posts and in other readers' notifications, so they may not hold what draws nothing or steers the text
/// around it: control characters and line breaks, zero-width spaces and joiners, and direction marks and overrides.
/// </summary>
public static class UsernameCharacters
{
    public static bool AreShown(string username)
    {
        foreach (var rune in username.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
        }
        return true;
    }
}
