using System.Diagnostics;
using System.Text;
using Quillnest.Backend;
using Quillnest.Protocol;

namespace Quillnest.Bench.Backend;

/// <summary>
/// What one account can make the real program hold by what it sends: bodies that decode large, many requests at once, and
/// replies that it never reads. Each load is bounded in count and time, and another account is served meanwhile.
/// </summary>
internal sealed class AccountLoadBenchmark : IBenchmark
{
    private const int Documents = 2000;

    // 90 kB documents.
    private const int Lines = 30;

    // Three bytes each, so that a body of them stays within a megabyte.
    private const int EmptyMaps = 340_000;

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    public string Name => "memory";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var (owner, other) = (await office.NewReaderAsync(), await office.NewReaderAsync());
        await LargeDocuments.FillAsync(office, owner, Documents, Lines);
        await office.StopAsync();
        var collection = LargeDocuments.Collection(owner);
        var shelf = $"{Documents:N0} × 90 kB on {database}";
        var maps = "[" + string.Join(",", Enumerable.Repeat("{}", EmptyMaps)) + "]";
        var loads = new WatchedLoad(report, office.DataDirectory, postgres, owner, other);

        await loads.MeasureAsync($"64 writes at once of 1 MB bodies of empty maps on {database}", 400, reader =>
            StatusesAsync(64, async n => (await reader.SendAsync(
                Routes.Write, Json($"{{\"op\":\"set\",\"path\":\"{reader.UserPath}/Notes/m{n}\",\"fields\":{{\"L\":{maps}}}}}"))).Dispose()));
        await loads.MeasureAsync($"64 queries at once with a 1 MB filter value of empty maps on {database}", 300, reader =>
        {
            var body = $"{{\"collection\":\"{reader.UserPath}/Notes\",\"where\":[[\"L\",\"==\",{maps}]]}}";
            return StatusesAsync(64, async _ => (await reader.SendAsync(Routes.Query, Json(body))).Dispose());
        });
        await loads.MeasureAsync($"256 queries at once that match nothing over {shelf}", 400, reader =>
        {
            var nothing = new QueryRequest(collection, [new Filter("Order", Filter.EqualTo, -1L)]);
            return StatusesAsync(256, _ => reader.QueryAsync(nothing));
        });
        await loads.MeasureAsync($"64 whole-collection replies over {shelf} that nobody reads", 400, async reader =>
        {
            var body = Encoding.UTF8.GetBytes($"{{\"collection\":\"{collection}\"}}");
            var sockets = await Task.WhenAll(
                Enumerable.Range(0, 64).Select(_ => UnreadSocket.OpenAsync(reader, "POST", Routes.Query, body)));
            try
            {
                var clock = Stopwatch.StartNew();
                while (sockets.Any(socket => socket.IsHeld) && clock.Elapsed < Minute) await Task.Delay(500);
                var ended = sockets.Count(socket => !socket.IsHeld);
                return report => report.AtLeast("The same, ended by the server within a minute", ended, sockets.Length, "");
            }
            finally
            {
                foreach (var socket in sockets) socket.Dispose();
            }
        });
        await loads.MeasureAsync($"4 whole-collection queries at once over {shelf}", null, async reader =>
        {
            var answers = await Task.WhenAll(
                Enumerable.Range(0, 4).Select(_ => Task.Run(() => reader.QueryAsync(new(collection)))));
            return QueryMemoryBenchmark.Shortest(answers.Min(answer => answer.Count), Documents);
        });
    });

    private static ByteArrayContent Json(string json) => new(Encoding.UTF8.GetBytes(json));

    /// <summary>Sends that many requests at once and reports how they were answered.</summary>
    private static async Task<Action<Report>> StatusesAsync(int count, Func<int, Task> send)
    {
        var statuses = await Task.WhenAll(Enumerable.Range(0, count).Select(n => Task.Run(() => StatusOf(send(n)))));
        return report =>
        {
            var refused = statuses.Where(status => status is >= 400 and < 500 or Busy).CountBy(status => status);
            foreach (var (status, count) in refused.OrderBy(group => group.Key))
                report.Note(status == Busy ? "The same, answered 503 busy" : $"The same, answered {status}", count, "");
            var failed = statuses.Count(status => status is 0 or >= 500 and not Busy);
            report.AtMost("The same, answered 5xx but busy, or not at all", failed, 0, "");
        };
    }

    /// <summary>What <see cref="StatusOf"/> gives for a 503 that says the instance is busy, a bound's own answer.</summary>
    internal const int Busy = 1503;

    /// <summary>
    /// The status that a request was answered with: <see cref="Busy"/> for a busy instance, and 0 when it failed or was not
    /// answered.
    /// </summary>
    internal static async Task<int> StatusOf(Task request)
    {
        try
        {
            await request;
            return 200;
        }
        catch (Refusal refusal)
        {
            return refusal is { Status: 503, Code: ErrorCodes.Busy } ? Busy : refusal.Status;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
    }
}
