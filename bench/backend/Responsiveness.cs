using System.Diagnostics;

namespace Quillnest.Bench.Backend;

/// <summary>Asks small questions, one after the other, for as long as a load runs.</summary>
internal static class Responsiveness
{
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    /// <summary>The slowest answer to each probe while the load ran, in milliseconds.</summary>
    public static async Task<double[]> SlowestWhileAsync(Task load, params Func<Task>[] probes)
    {
        var slowest = new double[probes.Length];
        do
        {
            for (var n = 0; n < probes.Length; n++)
            {
                var started = Stopwatch.GetTimestamp();
                await probes[n]();
                slowest[n] = Math.Max(slowest[n], Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            await Task.WhenAny(load, Task.Delay(Pause));
        }
        while (!load.IsCompleted);
        await load;
        return slowest;
    }
}
