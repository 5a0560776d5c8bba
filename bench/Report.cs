using System.Globalization;

namespace Quillnest.Bench;

/// <summary>Prints each figure beside its target, as the rows of a Markdown table.</summary>
internal sealed class Report
{
    public Report() => Console.WriteLine("| Figure | Measured | Target | |\n|---|--:|--:|---|");

    public int Misses { get; private set; }

    public static double Percentile(IEnumerable<double> samples, double percent)
    {
        var sorted = samples.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * percent / 100) - 1, 0, sorted.Count - 1)];
    }

    public void AtMost(string figure, double value, double target, string unit) =>
        Row(figure, Format(value, unit), $"≤ {Format(target, unit)}", value <= target);

    public void AtLeast(string figure, double value, double target, string unit) =>
        Row(figure, Format(value, unit), $"≥ {Format(target, unit)}", value >= target);

    /// <summary>A figure without a target of its own.</summary>
    public void Note(string figure, double value, string unit) => Row(figure, Format(value, unit), "", null);

    /// <summary>Says in the table what could not be measured here.</summary>
    public static void LeftOut(string figures, string reason) => Console.WriteLine($"| {figures} | | | left out: {reason} |");

    private static string Format(double value, string unit) => $"{value.ToString("0.##", CultureInfo.InvariantCulture)} {unit}".TrimEnd();

    private void Row(string figure, string value, string target, bool? met)
    {
        if (met == false) Misses++;
        Console.WriteLine($"| {figure} | {value} | {target} | {met switch { true => "met", false => "**missed**", null => "" }} |");
    }
}
