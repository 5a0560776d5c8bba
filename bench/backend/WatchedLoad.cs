using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Runs loads of one account on the real back-end program with its own limits, each in a fresh process so that one does not
/// inherit what another left, and takes the rise of the process's peak memory and how another account was served meanwhile.
/// </summary>
internal sealed class WatchedLoad(Report report, string dataDirectory, string? postgres, TestReader loader, TestReader other)
{
    /// <param name="mebibytes">The target for the rise, if there is one.</param>
    /// <param name="load">Runs against the fresh process and gives what reports its outcome.</param>
    public async Task MeasureAsync(string figure, double? mebibytes, Func<TestReader, Task<Action<Report>>> load)
    {
        await using var server = await BackendProcess.ServeAsync(dataDirectory, postgres);
        var (loading, asking) = (loader.At(server.Address), other.At(server.Address));
        // Warms the routes up on a small collection, so that the figures do not hold the compiler's work.
        await loading.QueryAsync(new($"{loading.UserPath}/StoryData", Limit: 1));
        await Responsiveness.WarmUpAsync(asking);

        var peak = new PeakMemory(server.ProcessId);
        var running = load(loading);
        var served = await Responsiveness.WhileAsync(running, asking);
        if (mebibytes is { } target) report.AtMost($"{figure}: peak memory rise", peak.RiseInMebibytes, target, "MiB");
        else report.Note($"{figure}: peak memory rise", peak.RiseInMebibytes, "MiB");
        (await running)(report);
        served.ReportTo(report);
    }
}
