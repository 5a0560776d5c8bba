using System.Globalization;

namespace Quillnest.Core;

/// <summary>Numbers as they stand in document ids, map keys and events, whatever the machine's culture.</summary>
public static class NumberText
{
    public static string ToText(this int number) => number.ToString(CultureInfo.InvariantCulture);
}
