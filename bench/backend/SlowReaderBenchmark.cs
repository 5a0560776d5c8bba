/*
 * Stores a 12 MB file and six large documents, then fetches both replies at the same time over raw
 * sockets and compares them with what was generated. TakeAsync writes the HTTP/1.1 request by hand
 * and reads no faster than its rate, so that the sender has to wait for the reader. IsWhole
 * decides from the reply's framing when to stop reading, and BodyOf then takes the head and any
 * chunk sizes off what arrived. A reply cut short is still measured, and is reported as not whole.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// Readers on a slow link, who take a long reply at a steady rate over a socket of their own with the system's buffers:
/// whether the whole of it arrives, in order, under the back end's bound on replies whose readers stop.
/// </summary>
internal sealed class SlowReaderBenchmark : IBenchmark
{
    private const int FileBytes = 12 << 20;
    private const int Documents = 6;
    /// <summary>
    /// Six of these make about 5.4 MB, which takes some 82 s at 64 kB/s; the file takes 96 s at 128
    /// kB/s.
    /// </summary>
    private const int DocumentChars = 900_000;

    public string Name => "slow";

    public Task RunAsync(Report report) => Databases.OnEachAsync(async (database, postgres) =>
    {
        await using var office = await Databases.StartAsync(postgres);
        var reader = await office.NewReaderAsync();
        // 251 does not divide the usual buffer sizes, so a lost or repeated block shifts the
        // pattern and shows: 4,096 bytes shift it by 80.
        var file = office.AddFile("slow.bin", [.. Enumerable.Range(0, FileBytes).Select(n => (byte)(n % 251))]);
        await office.PutManyAsync(Enumerable.Range(0, Documents)
            .Select(n => ($"{reader.UserPath}/Notes/{Id(n)}", new Fields { ["filling"] = Filling(n) })));
        var query = JsonSerializer.Serialize(new QueryRequest($"{reader.UserPath}/Notes"), ProtocolJson.Default.QueryRequest);

        var results = await Task.WhenAll(
            Task.Run(() => TakeAsync(reader, $"GET {file}", null, 128 * 1024)),
            Task.Run(() => TakeAsync(reader, $"POST {Routes.Query}", query, 64 * 1024)));

        var (fileBody, fileSeconds) = results[0];
        var inOrder = fileBody.Length == FileBytes && fileBody.Select((b, n) => b == (byte)(n % 251)).All(same => same);
        report.AtLeast($"12 MB file taken at 128 kB/s on {database}, arrived whole and in order", inOrder ? 1 : 0, 1, "");
        report.Note("The same, bytes arrived", fileBody.Length, "");
        report.Note("The same, taken in", fileSeconds, "s");

        var (answer, answerSeconds) = results[1];
        var whole = IsWholeAnswer(answer);
        report.AtLeast(
            $"Query answer of {Documents} × 0.9 MB taken at 64 kB/s on {database}, arrived whole and in order", whole ? 1 : 0, 1, "");
        report.Note("The same, bytes arrived", answer.Length, "");
        report.Note("The same, taken in", answerSeconds, "s");
    });

    /// <summary>
    /// Two digits keep the ids in the same order as text and as numbers, and IsWholeAnswer expects
    /// the documents in that order.
    /// </summary>
    private static string Id(int n) => $"n{n:00}";

    /// <summary>
    /// Each document has a letter of its own, 'a' to 'f', so that swapped or mixed contents are
    /// noticed.
    /// </summary>
    private static string Filling(int n) => new((char)('a' + n), DocumentChars);

    private static bool IsWholeAnswer(byte[] body)
    {
        try
        {
            using var reply = JsonDocument.Parse(body);
            var found = reply.RootElement.GetProperty("documents").EnumerateArray()
                .Select(document => (document.GetProperty("id").GetString(),
                    document.GetProperty("fields").GetProperty("filling").GetString()))
                .ToList();
            return found.SequenceEqual(Enumerable.Range(0, Documents).Select(n => ((string?)Id(n), (string?)Filling(n))));
        }
        catch (JsonException)
        {
            // A body that is empty or was cut short does not parse.
            return false;
        }
    }

    /// <summary>Sends the request and takes the reply's body at the rate, in pieces of a sixteenth of a second.</summary>
    private static async Task<(byte[] Body, double Seconds)> TakeAsync(TestReader reader, string start, string? json, int rate)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(reader.Server.Host, reader.Server.Port);
        var body = Encoding.UTF8.GetBytes(json ?? "");
        var head = $"{start} HTTP/1.1\r\nHost: {reader.Server.Authority}\r\nAuthorization: Bearer {reader.Token}\r\n"
            + (json is null ? "" : $"Content-Type: application/json\r\nContent-Length: {body.Length}\r\n") + "\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(head));
        await socket.SendAsync(body);

        var received = new List<byte>();
        var piece = new byte[rate / 16];
        var clock = Stopwatch.StartNew();
        try
        {
            // The request does not ask for the connection to be closed, so the end has to be found
            // in the bytes; another receive after a whole reply could wait for as long as the
            // connection stays open.
            while (!IsWhole(received))
            {
                var got = await socket.ReceiveAsync(piece);
                if (got == 0) break;
                received.AddRange(piece.AsSpan(0, got));
                // Reckoned from all the bytes so far, head included, so that short reads and late
                // wake-ups do not add up: 65,536 bytes at 131,072 a second are due at 0.5 s.
                var due = TimeSpan.FromSeconds((double)received.Count / rate);
                if (due > clock.Elapsed) await Task.Delay(due - clock.Elapsed, TimeProvider.System);
            }
        }
        catch (SocketException)
        {
            // The server ended it.
        }
        return (BodyOf([.. received]), Math.Round(clock.Elapsed.TotalSeconds, 1));
    }

    /// <summary>
    /// The index just after the head's blank line, or -1 while the head is incomplete. A found
    /// index is at least 4, so callers test for more than 0.
    /// </summary>
    private static int HeadEnd(ReadOnlySpan<byte> bytes) => bytes.IndexOf("\r\n\r\n"u8) is >= 0 and var at ? at + 4 : -1;

    private static bool IsWhole(List<byte> received)
    {
        var bytes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(received);
        if (HeadEnd(bytes) is not (> 0 and var start)) return false;
        var head = Encoding.ASCII.GetString(bytes[..start]);
        var length = head.Split("\r\n").FirstOrDefault(line => line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        // Without a Content-Length the reply is taken to be chunked, and a chunk of size 0 ends
        // it.
        return length is null
            ? bytes.EndsWith("\r\n0\r\n\r\n"u8)
            : bytes.Length - start >= int.Parse(length.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
    }

    // The body, out of its chunks if it came in them; as far as it came.
    private static byte[] BodyOf(byte[] received)
    {
        if (HeadEnd(received) is not (> 0 and var start)) return [];
        var body = received.AsSpan(start);
        if (!Encoding.ASCII.GetString(received, 0, start).Contains("chunked", StringComparison.OrdinalIgnoreCase)) return body.ToArray();
        var bytes = new List<byte>();
        // Each turn takes one chunk: its size in hex, a line end, the data and a line end. With
        // size "5" and data "hello", end is 1, the data starts at 3 and the next chunk at 10. The
        // loop stops at size 0 or at a chunk whose data has not all arrived, which is left out.
        while (body.IndexOf("\r\n"u8) is > 0 and var end
            && int.Parse(Encoding.ASCII.GetString(body[..end]), NumberStyles.HexNumber, CultureInfo.InvariantCulture) is > 0 and var size
            && body.Length >= end + 2 + size)
        {
            bytes.AddRange(body.Slice(end + 2, size));
            body = body[Math.Min(body.Length, end + 4 + size)..];
        }
        return [.. bytes];
    }
}
