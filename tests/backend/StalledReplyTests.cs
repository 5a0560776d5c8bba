using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Npgsql;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// A reply that its reader stops taking in ends, whichever route it comes from; one that its reader takes slowly but steadily
/// arrives whole.
/// </summary>
public abstract class StalledReplyTests(Store store) : BackendTest(store)
{
    private const int Documents = 12;
    private const int Size = 900_000;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("query")]
    [InlineData("stream")]
    [InlineData("file")]
    public async Task A_reply_that_nobody_reads_ends_its_connection_once_a_piece_has_waited_the_stall_bound(string route)
    {
        var reader = await FillAsync(Documents);
        var ended = new TaskCompletionSource<string>();
        Log.Written = line =>
        {
            if (line.Contains("was ended", StringComparison.Ordinal)) ended.TrySetResult(line);
        };

        var (unread, _) = await StartAsync(reader, route, Documents);
        using (unread)
        {
            // The clock moves until the bound ends it, from wherever the first piece began to wait.
            while (!ended.Task.IsCompleted)
            {
                Time.Advance(TimeSpan.FromSeconds(1));
                await Task.WhenAny(ended.Task, Task.Delay(1)).WaitAsync(Patience);
            }

            // What the buffers took for a reader who takes nothing earns no more patience than the bound.
            Assert.Contains("a piece waited 1 s", await ended.Task, StringComparison.Ordinal);
            Assert.True(await unread.ReadToEndAsync() < Documents * Size);
        }
    }

    [Theory]
    [InlineData("query")]
    [InlineData("stream")]
    [InlineData("file")]
    public async Task A_reader_who_takes_steadily_gets_the_whole_reply_though_a_piece_waits_longer_than_the_stall_bound(
        string route)
    {
        var reader = await FillAsync(Documents);
        var (request, _) = await StartAsync(reader, route, Documents);
        using (request)
        {
            var taken = 0L;

            // A quick start past what the buffers hold, and then 64 kB every 1.5 s, about 43 kB a second: far above the
            // minimum rate, while a piece waits for the socket to drain by a third, a megabyte or more on loopback.
            var received = await request.ReadInStepsAsync(
                64 * 1024,
                () =>
                {
                    if (taken > 6 << 20) Time.Advance(TimeSpan.FromSeconds(1.5));
                    taken += 64 * 1024;
                },
                all => IsWhole(route, all, Documents));

            AssertWhole(route, received, Documents);
        }
    }

    /// <summary>Whether the whole reply has come, as far as its framing says; a server does not end the connection after it.</summary>
    protected static bool IsWhole(string route, List<byte> all, int documents)
    {
        var tail = CollectionsMarshal.AsSpan(all)[Math.Max(0, all.Count - (128 * 1024))..];
        return route switch
        {
            "file" => all.Count >= documents * Size
                && all.Count - CollectionsMarshal.AsSpan(all).IndexOf("\r\n\r\n"u8) - 4 >= documents * Size,
            "stream" => tail.IndexOf("event: ready"u8) >= 0,
            _ => tail.EndsWith("\r\n0\r\n\r\n"u8),
        };
    }

    /// <summary>Checks that the reply holds every document, whole and in order, or the whole file.</summary>
    protected static void AssertWhole(string route, byte[] received, int documents)
    {
        var head = received.AsSpan().IndexOf("\r\n\r\n"u8);
        Assert.True(head > 0, "No reply came.");
        var body = received.AsSpan(head + 4);
        if (route == "file")
        {
            Assert.Equal(documents * Size, body.Length);
            Assert.Equal(FileBytes(documents), body.ToArray());
            return;
        }

        var text = Encoding.UTF8.GetString(Dechunk(body, complete: route != "stream"));
        if (route == "stream")
        {
            var events = text.Split("\n\n").Where(line => line.StartsWith("event: document", StringComparison.Ordinal)).ToList();
            Assert.Equal(documents, events.Count);
            foreach (var line in events)
            {
                using var json = JsonDocument.Parse(line[(line.IndexOf("data: ", StringComparison.Ordinal) + 6)..]);
                var path = json.RootElement.GetProperty("path").GetString()!;
                Assert.Equal(Filling(path[^3..]), json.RootElement.GetProperty("fields").GetProperty("filling").GetString());
            }
            return;
        }

        using var reply = JsonDocument.Parse(text);
        var found = reply.RootElement.GetProperty("documents").EnumerateArray()
            .Select(document => (document.GetProperty("id").GetString()!,
                document.GetProperty("fields").GetProperty("filling").GetString()!))
            .ToList();
        Assert.Equal(Enumerable.Range(0, documents).Select(n => (Id(n), Filling(Id(n)))), found);
    }

    /// <summary>A reader with that many documents of 0.9 MB and a file of as many, on a back end whose stall bound is 1 s.</summary>
    protected async Task<TestReader> FillAsync(int documents, string? postgres = null)
    {
        var reader = await Backend.NewReaderAsync();
        await Backend.PutManyAsync(Enumerable.Range(0, documents)
            .Select(n => ($"{reader.UserPath}/Notes/{Id(n)}", new Fields { ["filling"] = Filling(Id(n)) })));
        Backend.AddFile("large.bin", FileBytes(documents));
        await Backend.RestartAsync(options => options with
        {
            Limits = new() { StalledWriteSeconds = 1 },
            Postgres = postgres ?? options.Postgres,
        });
        return reader;
    }

    /// <summary>Sends the request with a small window, and reads nothing.</summary>
    protected static Task<(RawRequest Request, int Status)> StartAsync(TestReader reader, string route, int documents)
    {
        var query = JsonSerializer.Serialize(new QueryRequest($"{reader.UserPath}/Notes"), ProtocolJson.Default.QueryRequest);
        var paths = Enumerable.Range(0, documents).Select(n => $"{reader.UserPath}/Notes/{Id(n)}");
        return route switch
        {
            "query" => RawRequest.StartAsync(reader.Server, Routes.Query, reader.Token, query, window: 4096),
            "stream" => RawRequest.StartAsync(reader.Server, EventStream.Address(paths), reader.Token, window: 4096),
            _ => RawRequest.StartAsync(reader.Server, Routes.Files + "large.bin", window: 4096),
        };
    }

    private static string Id(int n) => $"n{n:00}";

    // Each document its own, so that a piece out of place shows.
    private static string Filling(string id) => string.Concat(Enumerable.Repeat(id, Size / id.Length));

    private static byte[] FileBytes(int documents) => [.. Enumerable.Range(0, documents * Size).Select(n => (byte)(n % 251))];

    /// <summary>The body of a chunked reply; one that must be complete fails when it is cut off.</summary>
    private static byte[] Dechunk(ReadOnlySpan<byte> body, bool complete)
    {
        var bytes = new List<byte>();
        while (body.IndexOf("\r\n"u8) is >= 0 and var end)
        {
            var size = int.Parse(Encoding.ASCII.GetString(body[..end]), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0) return [.. bytes];
            if (body.Length < end + 2 + size) break;
            bytes.AddRange(body.Slice(end + 2, size));
            body = body[Math.Min(body.Length, end + 4 + size)..];
        }
        Assert.False(complete, "The reply was cut off.");
        return [.. bytes];
    }

    public sealed class OnSqlite() : StalledReplyTests(Store.Sqlite);

    public sealed class OnPostgres() : StalledReplyTests(Store.Postgres)
    {
        [Fact]
        public async Task A_long_answer_keeps_its_snapshot_while_its_reader_pauses_longer_than_the_servers_idle_time_out()
        {
            const int documents = 6;
            var reader = await FillAsync(documents, $"{Postgres};Options=-c idle_in_transaction_session_timeout=100ms");
            var (request, _) = await StartAsync(reader, "query", documents);
            using (request)
            {
                var first = true;
                var received = await request.ReadInStepsAsync(
                    64 * 1024,
                    () =>
                    {
                        if (first) PauseAsync().GetAwaiter().GetResult();
                        first = false;
                    },
                    all => IsWhole("query", all, documents));

                AssertWhole("query", received, documents);
            }
        }

        // Until the answer's transaction has waited for its reader three times the server's time-out, or has been ended.
        private async Task PauseAsync()
        {
            await using var connection = new NpgsqlConnection($"{Postgres};Pooling=false");
            await connection.OpenAsync();
            var snapshot = await ScalarAsync(
                "SELECT pid FROM pg_stat_activity WHERE datname = current_database() AND state = 'idle in transaction'");
            Assert.NotNull(snapshot);
            while (await ScalarAsync(
                $"SELECT now() - state_change < interval '300 ms' FROM pg_stat_activity WHERE pid = {snapshot}") is true)
            {
            }

            async Task<object?> ScalarAsync(string sql)
            {
                for (var attempt = 0; ; attempt++)
                {
                    await using var command = new NpgsqlCommand(sql, connection);
                    var value = await command.ExecuteScalarAsync();
                    if (value is not (null or DBNull) || attempt > 1000) return value is DBNull ? null : value;
                }
            }
        }
    }
}
