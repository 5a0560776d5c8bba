using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.Backend;

/// <summary>
/// A request sent over a socket with a small window, as a client that wants the server to hold its data would ask, whose
/// answer is then read no further than asked.
/// </summary>
internal sealed class UnreadSocket(Socket socket) : IDisposable
{
    private const string Established = "01";

    // Taken while connected: a socket that the server has ended no longer tells its far end.
    private readonly string ports = $":{((IPEndPoint)socket.LocalEndPoint!).Port:X4} ";
    private readonly string to = $":{((IPEndPoint)socket.RemoteEndPoint!).Port:X4} ";

    /// <summary>Sends the request's head, with the reader's token, and then its body.</summary>
    public static async Task<UnreadSocket> OpenAsync(TestReader reader, string method, string target, byte[]? body = null)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await socket.ConnectAsync(reader.Server.Host, reader.Server.Port);
        var head = $"{method} {target} HTTP/1.1\r\nHost: {reader.Server.Authority}\r\nAuthorization: Bearer {reader.Token}\r\n"
            + (body is null ? "" : $"Content-Type: application/json\r\nContent-Length: {body.Length}\r\n") + "\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(head));
        if (body is not null) await socket.SendAsync(body);
        return new(socket);
    }

    /// <summary>
    /// Whether the server still holds the connection open, as the system's table of connections says: one that the server
    /// ended is closing or gone, though its last bytes may wait unread.
    /// </summary>
    public bool IsHeld => File.ReadLines("/proc/net/tcp").Concat(File.ReadLines("/proc/net/tcp6"))
        .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Any(columns => columns.Length > 3 && (columns[1] + " ").EndsWith(ports, StringComparison.Ordinal)
            && (columns[2] + " ").EndsWith(to, StringComparison.Ordinal) && columns[3] == Established);

    /// <summary>Reads the status line and nothing after it; 0 if the connection ends first.</summary>
    public async Task<int> ReadStatusAsync()
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (line is not [.., (byte)'\r', (byte)'\n'] && await socket.ReceiveAsync(one) == 1) line.Add(one[0]);
        var words = Encoding.ASCII.GetString([.. line]).Split(' ');
        return words.Length > 1 ? int.Parse(words[1], CultureInfo.InvariantCulture) : 0;
    }

    public void Dispose() => socket.Dispose();
}
