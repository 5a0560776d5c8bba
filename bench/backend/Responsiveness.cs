using System.Diagnostics;
using System.Globalization;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>Asks small questions, one after the other, for as long as a load runs.</summary>
internal sealed class Responsiveness
{
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    private static readonly string[] Names =
        ["/health", "read of another account", "write of another account", "query of another account"];

    private readonly double[] slowest = new double[Names.Length];
    private int refused;

    /// <summary>
    /// Asks for <c>/health</c>, and as <paramref name="other"/> reads their own document, writes another and queries them, over
    /// and over until the load ends. A question that fails or is refused counts, and so does the time that it took.
    /// </summary>
    public static async Task<Responsiveness> WhileAsync(Task load, TestReader other)
    {
        var measured = new Responsiveness();
        var probes = ProbesOf(other);
        do
        {
            for (var n = 0; n < probes.Length; n++)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await probes[n]();
                }
                catch (Exception error) when (error is Refusal or HttpRequestException or TaskCanceledException)
                {
                    measured.refused++;
                }
                measured.slowest[n] = Math.Max(measured.slowest[n], Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            await Task.WhenAny(load, Task.Delay(Pause));
        }
        while (!load.IsCompleted);
        await load;
        return measured;
    }

    /// <summary>Asks each question once, so that its road is compiled before anything is measured.</summary>
    public static async Task WarmUpAsync(TestReader other)
    {
        foreach (var probe in ProbesOf(other)) await probe();
    }

    /// <summary>Its figures, as a watching process of its own hands them on.</summary>
    public string Written => string.Join(' ', slowest.Append(refused).Select(figure => figure.ToString(CultureInfo.InvariantCulture)));

    public static Responsiveness Read(string written)
    {
        var figures = written.Trim().Split(' ').Select(figure => double.Parse(figure, CultureInfo.InvariantCulture)).ToArray();
        var measured = new Responsiveness { refused = (int)figures[^1] };
        figures[..^1].CopyTo(measured.slowest, 0);
        return measured;
    }

    public void ReportTo(Report report)
    {
        for (var n = 0; n < Names.Length; n++) report.AtMost($"Meanwhile, slowest {Names[n]}", slowest[n], 1000, "ms");
        report.AtMost("Meanwhile, of these, refused or failed", refused, 0, "");
    }

    private static Func<Task>[] ProbesOf(TestReader other)
    {
        var written = 0L;
        return
        [
            async () => (await other.SendAsync(Routes.Health)).Dispose(),
            () => other.GetAsync(other.UserPath),
            () => other.WriteAsync(WriteOps.Set, $"{other.UserPath}/Notes/probe", new() { ["n"] = ++written }),
            () => other.QueryAsync(new($"{other.UserPath}/Notes", Limit: 1)),
        ];
    }
}
