/*
 * Splits the text into lines and each line into cells, then pairs the cells with the header's
 * names and converts them to numbers where possible. Lines are split first, so a line break ends a
 * row even inside quotes.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillnest.Utilities;

/// <summary>Reads comma-separated text into one map a row, keyed by the names in its first line.</summary>
public static partial class CSVReader
{
    public static List<Dictionary<string, object>> Read(string text)
    {
        var lines = LineBreak().Split(text);
        var header = CommaOutsideQuotes().Split(lines[0]);
        var rows = new List<Dictionary<string, object>>();
        // Skips rows whose first cell is empty, which also drops blank lines such as the one after
        // a final line break.
        foreach (var values in lines.Skip(1).Select(line => CommaOutsideQuotes().Split(line)).Where(values => values[0] != ""))
        {
            var row = new Dictionary<string, object>();
            // Zip stops at the shorter side: a short row lacks the last keys, and surplus cells
            // are dropped. A repeated header name keeps its last value.
            foreach (var (name, value) in header.Zip(values)) row[name] = Parse(value.Trim('"').Replace("\\", ""));
            rows.Add(row);
        }

        return rows;
    }

    /// <summary>
    /// Tries int before float, independent of the device's culture: "7" gives an int, "7.5" a float
    /// and "abc" stays text. Callers must check the type, which can differ between rows of one
    /// column.
    /// </summary>
    private static object Parse(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : value;
    }

    /// <summary>
    /// The two-character breaks come first, so that "\r\n" is one break and not two.
    /// </summary>
    [GeneratedRegex(@"\r\n|\n\r|\n|\r")]
    private static partial Regex LineBreak();

    /// <summary>
    /// A comma separates cells if an even number of quotes follows it. In a,"b,c",d the commas are
    /// followed by 2, 1 and 0 quotes, so the middle one stays in its cell. The groups do not
    /// capture, since Split would add captures to the cells.
    /// </summary>
    [GeneratedRegex(""",(?=(?:[^"]*"[^"]*")*[^"]*$)""")]
    private static partial Regex CommaOutsideQuotes();
}
