using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillnest.Tests.Support;

/// <summary>
/// A request on a socket of its own, for what a client library does not let a test do: send the body only when told, so
/// that the request stays in the back end's hands, or never read the reply.
/// </summary>
public sealed class RawRequest : IDisposable
{
    private readonly Socket socket;
    private readonly byte[] body;
    private readonly List<byte> received = [];
    private int sent;

    private RawRequest(Socket socket, byte[] body) => (this.socket, this.body) = (socket, body);

    /// <summary>The headers of the reply read last, by lower-case name.</summary>
    public Dictionary<string, string> Headers { get; } = [];

    /// <summary>
    /// Sends the headers of a POST, or of a GET without a body, and waits for the first answer. The body is asked for with
    /// status 100 once the back end begins to read it, so a 100 says that the request was let in and is held there.
    /// </summary>
    /// <param name="window">
    /// With it, the socket's receive buffer, and the whole request is sent and nothing read: a small window soon stops the
    /// server's writes. The status is then 0.
    /// </param>
    public static async Task<(RawRequest Request, int Status)> StartAsync(
        Uri server,
        string route,
        string? token = null,
        string? body = null,
        string? client = null,
        int window = 0,
        string contentType = "application/json")
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        if (window > 0) socket.ReceiveBufferSize = window;
        await socket.ConnectAsync(server.Host, server.Port);
        var request = new RawRequest(socket, Encoding.UTF8.GetBytes(body ?? ""));
        var head = new StringBuilder($"{(body is null ? "GET" : "POST")} {route} HTTP/1.1\r\nHost: {server.Authority}\r\n");
        if (token is not null) head.Append($"Authorization: Bearer {token}\r\n");
        if (client is not null) head.Append($"X-Forwarded-For: {client}\r\n");
        if (body is not null)
        {
            head.Append(window > 0 ? "" : "Expect: 100-continue\r\n").Append($"Content-Type: {contentType}\r\n");
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {request.body.Length}\r\n");
        }
        await socket.SendAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()));
        if (window == 0) return (request, await request.ReadHeadAsync());
        await socket.SendAsync(request.body);
        return (request, 0);
    }

    /// <summary>Sends the next so many bytes of the body, and no more, so that the request stays mid-body.</summary>
    public async Task SendPartAsync(int bytes)
    {
        await socket.SendAsync(body.AsMemory(sent, bytes));
        sent += bytes;
    }

    /// <summary>Sends the rest of the body, or as many spaces in its place, and gives the status of the reply.</summary>
    public async Task<int> FinishAsync(bool garbled = false)
    {
        var rest = body.AsMemory(sent);
        await socket.SendAsync(garbled ? Enumerable.Repeat((byte)' ', rest.Length).ToArray() : rest);
        sent = body.Length;
        return await ReadHeadAsync();
    }

    /// <summary>Waits for the next answer, interim or final, and gives its status.</summary>
    public Task<int> ReadStatusAsync() => ReadHeadAsync();

    /// <summary>Reads the body of the reply whose head was read last, by its length.</summary>
    public async Task<string> ReadBodyAsync()
    {
        var length = int.Parse(Headers["content-length"], CultureInfo.InvariantCulture);
        var bytes = new byte[length];
        var taken = Math.Min(length, received.Count);
        received.CopyTo(0, bytes, 0, taken);
        received.RemoveRange(0, taken);
        while (taken < length) taken += await socket.ReceiveAsync(bytes.AsMemory(taken)) is > 0 and var count
            ? count
            : throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Reads, whatever the reply's head says, until the text has come.</summary>
    public async Task ReadUntilAsync(string text)
    {
        var wanted = Encoding.UTF8.GetBytes(text);
        var chunk = new byte[4096];
        while (IndexOf(wanted) < 0)
        {
            var count = await socket.ReceiveAsync(chunk);
            if (count == 0) throw new EndOfStreamException("The back end closed the connection.");
            received.AddRange(chunk.AsSpan(0, count));
        }
    }

    /// <summary>Reads until the server ends the connection, and gives how many bytes came.</summary>
    public async Task<long> ReadToEndAsync()
    {
        var buffer = new byte[64 * 1024];
        long total = received.Count;
        try
        {
            while (await socket.ReceiveAsync(buffer) is > 0 and var count) total += count;
        }
        catch (SocketException)
        {
            // A reset ends it as well as a close.
        }
        return total;
    }

    /// <summary>
    /// Reads what comes, head and all, in steps of so many bytes with something done after each, until all that came is whole
    /// or the server ends the connection.
    /// </summary>
    public async Task<byte[]> ReadInStepsAsync(int step, Action afterStep, Func<List<byte>, bool> isWhole)
    {
        var all = new List<byte>(received);
        var buffer = new byte[step];
        try
        {
            while (!isWhole(all))
            {
                var count = 0;
                while (count < step && !isWhole(all))
                {
                    var got = await socket.ReceiveAsync(buffer.AsMemory(0, step - count));
                    if (got == 0) return [.. all];
                    all.AddRange(buffer.AsSpan(0, got));
                    count += got;
                }
                afterStep();
            }
        }
        catch (SocketException)
        {
            // A reset ends it as well as a close.
        }
        return [.. all];
    }

    /// <summary>Drops the connection at once, as a client that vanished.</summary>
    public void Dispose()
    {
        if (!socket.Connected) return;
        socket.LingerState = new LingerOption(true, 0);
        socket.Dispose();
    }

    // Interim answers come before the final one; this reads one of either, and gives its status.
    private async Task<int> ReadHeadAsync()
    {
        var end = "\r\n\r\n"u8.ToArray();
        var chunk = new byte[4096];
        int at;
        while ((at = IndexOf(end)) < 0)
        {
            var count = await socket.ReceiveAsync(chunk);
            if (count == 0) throw new EndOfStreamException("The back end closed the connection.");
            received.AddRange(chunk.AsSpan(0, count));
        }
        var lines = Encoding.ASCII.GetString([.. received[..at]]).Split("\r\n");
        received.RemoveRange(0, at + end.Length);
        Headers.Clear();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            Headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        return int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
    }

    private int IndexOf(byte[] pattern) => CollectionsMarshal.AsSpan(received).IndexOf(pattern);
}
