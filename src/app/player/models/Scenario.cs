using System.Xml.Linq;

namespace Quillnest.Models;

/// <summary>An episode's lines by id. Of two lines with one id, the first counts.</summary>
public sealed class Scenario
{
    private readonly Dictionary<string, XElement> lines = [];

    public Scenario(XDocument document)
    {
        foreach (var dialogue in document.Descendants("dialogue"))
        {
            if (dialogue.Attribute("line_id") is { } id) lines.TryAdd(id.Value, dialogue);
        }
    }

    public IReadOnlyCollection<string> LineIds => lines.Keys;

    /// <summary>The lines after the first that have an option count.</summary>
    public IEnumerable<string> LaterLinesWithOptions =>
        lines.Skip(1).Where(line => line.Value.Element("op_count") is not null).Select(line => line.Key);

    public string? LineLeadingTo(string lineId) =>
        lines.FirstOrDefault(line => line.Value.Element("next_line_id")?.Value == lineId).Key;

    public bool Contains(string lineId) => lines.ContainsKey(lineId);

    /// <summary>A fresh record each time, since the player writes prices and purchases into its options.</summary>
    public LineData? Find(string? lineId) =>
        lineId is not null && lines.TryGetValue(lineId, out var line) ? new LineData(line) : null;
}
