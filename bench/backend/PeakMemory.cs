using System.Globalization;

namespace Quillnest.Bench.Backend;

/// <summary>How far a process's resident set rises above where it stood when this began.</summary>
internal sealed class PeakMemory
{
    private readonly string status;
    private readonly double start;

    /// <summary>Resets the process's high-water mark to what it holds now.</summary>
    public PeakMemory(int processId)
    {
        status = $"/proc/{processId.ToString(CultureInfo.InvariantCulture)}/status";
        File.WriteAllText($"/proc/{processId.ToString(CultureInfo.InvariantCulture)}/clear_refs", "5");
        start = Read("VmRSS");
    }

    public double RiseInMebibytes => (Read("VmHWM") - start) / 1024;

    private double Read(string name) => File.ReadLines(status)
        .Where(line => line.StartsWith(name + ":", StringComparison.Ordinal))
        .Select(line => double.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture))
        .Single();
}
