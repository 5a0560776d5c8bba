using System.Diagnostics;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Accounts that hold a megabyte of characters that JSON may escape in a public field of their user documents, read at once
/// by several accounts or watched by streams that are never read, on the real program with its own limits. Another account
/// is served meanwhile.
/// </summary>
internal sealed class LargeFieldBenchmark : IBenchmark
{
    private const int Accounts = 4;
    private const int EachAtOnce = 32;
    private const int Owners = EventStream.MaxWatches;

    // Shorter than the back end gives a reply that nobody reads, so that every stream is still held when the peak is read.
    private static readonly TimeSpan Held = TimeSpan.FromSeconds(7);

    // A megabyte of UTF-8, which JSON's default escaping makes six megabytes.
    private static readonly string Avatar = string.Concat(Enumerable.Repeat("<ş😀&>\"", 1_000_000 / 10));

    public string Name => "memory";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var readers = await Task.WhenAll(Enumerable.Range(0, Accounts).Select(_ => office.NewReaderAsync()));
        var owners = await Task.WhenAll(Enumerable.Range(0, Owners).Select(_ => office.NewReaderAsync()));
        var other = await office.NewReaderAsync();
        foreach (var account in readers.Concat(owners)) await office.MergeAsync(account.UserPath, new() { ["Avatar"] = Avatar });
        await office.StopAsync();
        var loads = new WatchedLoad(report, office.DataDirectory, postgres, readers[0], other);
        var field = $"1 MB public field of characters that JSON may escape on {database}";
        var reads = Accounts * EachAtOnce;

        await loads.MeasureAsync($"{reads} reads at once from {Accounts} accounts of another's {field}", 400, loader =>
            ReadAllAsync(readers.Select(reader => reader.At(loader.Server)), _ => owners[0].UserPath));
        await loads.MeasureAsync($"{reads} reads at once by {Accounts} accounts of their own {field}", 400, loader =>
            ReadAllAsync(readers.Select(reader => reader.At(loader.Server)), reader => reader.UserPath));
        await loads.MeasureAsync(
            $"{reads} unread event streams of {Accounts} accounts, each watching {Owners} users' {field}", 400, loader =>
                WatchAsync(readers.Select(reader => reader.At(loader.Server)), owners.Select(owner => owner.UserPath).ToArray()));
    });

    /// <summary>
    /// Each reader asks once for a note that is not there, as a reader's app has asked for something before it asks this
    /// much, so that the fresh process knows its token rather than look each up within the place of the one address that
    /// all of them come from.
    /// </summary>
    private static Task SeenOnceAsync(IEnumerable<TestReader> readers) =>
        Task.WhenAll(readers.Select(reader => reader.GetAsync($"{reader.UserPath}/Notes/none")));

    /// <summary>Each reader reads the document that many times at once; every answer is checked against what is stored.</summary>
    private static async Task<Action<Report>> ReadAllAsync(IEnumerable<TestReader> readers, Func<TestReader, string> pathOf)
    {
        await SeenOnceAsync(readers);
        var reads = readers.SelectMany(reader => Enumerable.Range(0, EachAtOnce).Select(_ => Task.Run(async () =>
        {
            try
            {
                var reply = await reader.GetAsync(pathOf(reader));
                return Equals(reply.Fields.GetValueOrDefault("Avatar"), Avatar) ? 200 : -1;
            }
            catch (Refusal refusal)
            {
                return refusal.Status;
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                return 0;
            }
        })));
        var statuses = await Task.WhenAll(reads);
        return report =>
        {
            var whole = statuses.Count(status => status == 200);
            report.AtLeast("The same, answered with the value as stored", whole, statuses.Length, "");
            foreach (var group in statuses.Where(status => status is >= 400 and < 500).CountBy(status => status))
                report.Note($"The same, answered {group.Key}", group.Value, "");
            report.AtMost("The same, answered 5xx or not at all", statuses.Count(status => status is 0 or >= 500), 0, "");
        };
    }

    /// <summary>Each reader opens as many streams as it may, all watching the same documents, and reads nothing of them.</summary>
    private static async Task<Action<Report>> WatchAsync(IEnumerable<TestReader> readers, string[] paths)
    {
        await SeenOnceAsync(readers);
        var clock = Stopwatch.StartNew();
        var streams = await Task.WhenAll(readers.SelectMany(reader => Enumerable.Range(0, EachAtOnce).Select(_ => OpenAsync(reader))));
        try
        {
            await Task.Delay(Held - clock.Elapsed);
            // A stream whose first event finds the streams' memory spent is told busy, and the app opens it again.
            var opened = streams.Count(stream => stream.Status == 200);
            var busy = streams.Count(stream => stream.Status == 503);
            return report =>
            {
                report.Note("The same, opened", opened, "");
                report.Note("The same, answered 503 busy", busy, "");
                report.AtMost("The same, answered otherwise or not at all", streams.Length - opened - busy, 0, "");
            };
        }
        finally
        {
            foreach (var stream in streams) stream.Socket.Dispose();
        }

        async Task<(UnreadSocket Socket, int Status)> OpenAsync(TestReader reader)
        {
            var socket = await UnreadSocket.OpenAsync(reader, "GET", EventStream.Address(paths));
            return (socket, await socket.ReadStatusAsync());
        }
    }
}
