/*
 * Turns a scenario file into the prices of each dialogue line's options. Of finds the file by its
 * address, reuses the parsed scenario while the file's write time and length are unchanged, and
 * otherwise has Read parse it whole. Prices are listed from index 0, so index 0 holds the cost of
 * op_1.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Quillnest.Backend.Content;

namespace Quillnest.Backend.Functions;

/// <summary>The prices of a scenario's choices, read from its cost elements once for each version of the file.</summary>
internal sealed class ScenarioPrices(FileStore files, ILogger log)
{
    private const int MaxOptions = 64;

    /// <summary>
    /// Keyed by full path, so a changed file replaces its own entry instead of adding one.
    /// </summary>
    private readonly ConcurrentDictionary<string, Scenario> scenarios = [];

    public IReadOnlyList<long> Of(string scenarioAddress, string lineId)
    {
        var file = files.FindByAddress(scenarioAddress)
            ?? throw Refusal.NotFound("The chapter's scenario is not on this back end.");
        if (!scenarios.TryGetValue(file.FullName, out var scenario) || scenario.Version != (file.LastWriteTimeUtc, file.Length))
            scenarios[file.FullName] = scenario = new Scenario((file.LastWriteTimeUtc, file.Length), Read(file));
        // A line without options gives an empty list; only an unknown line id is refused.
        return scenario.Lines.GetValueOrDefault(lineId) ?? throw Refusal.NotFound("The scenario has no such line.");
    }

    /// <summary>
    /// With op_count 2, op_1_cost "x15" and no op_2_cost, the result is [15, 0]. Purchases lets an
    /// option priced 0 through without a charge.
    /// </summary>
    private static long[] PricesOf(XElement line) =>
    [
        // A cost is a currency character followed by the amount.
        .. Enumerable.Range(1, Math.Min(Count(line.Element("op_count")?.Value), MaxOptions))
            .Select(n => (long)Count(line.Element($"op_{n}_cost")?.Value.Trim() is [_, .. var amount] ? amount : null)),
    ];

    /// <summary>
    /// Missing, non-numeric, negative or overflowing text counts as 0.
    /// </summary>
    private static int Count(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? Math.Max(number, 0) : 0;

    private Dictionary<string, long[]> Read(FileInfo file)
    {
        var lines = new Dictionary<string, long[]>();
        try
        {
            using var stream = file.OpenRead();
            using var reader = XmlReader.Create(
                stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            foreach (var line in XDocument.Load(reader).Descendants("dialogue"))
            {
                // The first line with a given id wins; lines without an id are skipped.
                if (line.Attribute("line_id") is { } id) lines.TryAdd(id.Value, PricesOf(line));
            }
        }
        catch (XmlException error)
        {
            // Loading fails before any line is added, so the scenario stays empty and is kept that
            // way: its lines are refused as unknown until the file changes.
            log.LogError("{File}:{Line}: {Fault}", file.FullName, error.LineNumber, error.Message);
        }
        return lines;
    }

    private sealed record Scenario((DateTime Written, long Length) Version, Dictionary<string, long[]> Lines);
}
