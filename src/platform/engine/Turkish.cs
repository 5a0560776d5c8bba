using System.Globalization;

namespace Quillnest.Platform.Engine;

/// <summary>Casing and formats of the language on screen, whatever the machine's own is.</summary>
public static class Turkish
{
    public static CultureInfo Culture { get; } = CultureInfo.GetCultureInfo("tr-TR");

    public static string ToUpper(string text) => text.ToUpper(Culture);

    public static string ToLower(string text) => text.ToLower(Culture);
}
