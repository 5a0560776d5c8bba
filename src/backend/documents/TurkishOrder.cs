namespace Quillnest.Backend.Documents;

/// <summary>
/// The weight of a character in the Turkish alphabet, without regard to case or foreign accents. Weights are stored in index
/// keys, so they cannot come from the machine's collation, which changes with its version.
/// </summary>
internal static class TurkishOrder
{
    private const string Lower = "abcçdefgğhıijklmnoöpqrsştuüvwxyz";
    private const string Upper = "ABCÇDEFGĞHIİJKLMNOÖPQRSŞTUÜVWXYZ";
    private const string Accented = "âàáäãåêèéëîìíïôòóõûùúñÂÀÁÄÃÅÊÈÉËÎÌÍÏÔÒÓÕÛÙÚÑ";
    private const string Plain = "aaaaaaeeeeiiiioooouuunaaaaaaeeeeiiiioooouuun";
    private const int FirstDigit = 0x100;
    private const int FirstLetter = 0x110;
    private const int FirstOther = 0x140;

    /// <summary>Spaces and signs, then digits, then the alphabet, then other scripts. Never 0.</summary>
    public static ushort Weight(char c)
    {
        if (Accented.IndexOf(c) is >= 0 and var accent) c = Plain[accent];
        var letter = Math.Max(Lower.IndexOf(c), Upper.IndexOf(c));
        if (letter >= 0) return (ushort)(FirstLetter + letter);
        if (char.IsAsciiDigit(c)) return (ushort)(FirstDigit + c - '0');
        if (c is >= '\u2010' and <= '\u2027') return (ushort)(0xC0 + c - '\u2010');
        return (ushort)(c < 0xBF ? c + 1 : Math.Min(FirstOther + c, ushort.MaxValue));
    }
}
