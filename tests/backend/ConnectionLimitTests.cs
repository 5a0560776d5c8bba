using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quillnest.Backend.Http;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// How many connections a shared back end holds at once, from one client address and from all. Every address of 127/8 is
/// loopback, so each test is its own crowd of clients.
/// </summary>
public sealed class ConnectionLimitTests : BackendTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_address_beyond_its_share_ends_its_oldest_idle_connection_or_is_closed_while_others_are_served(
        bool fromProxy)
    {
        // An address is held to an eighth of the total, whatever its own bound says, so that a few leave room.
        await RestartAsync(total: 16, perAddress: 100, proxies: fromProxy ? [IPNetwork.Parse("127.0.0.2/32")] : []);
        // Each is asked something before the next opens, so that the back end takes them in this order.
        using var oldest = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.2");
        Assert.Equal(200, await oldest.HealthAsync());
        using var older = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.2");
        Assert.Equal(200, await older.HealthAsync());

        using var newest = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.2");

        Assert.Equal(200, await newest.HealthAsync());
        if (fromProxy)
        {
            // A proxy's connections are its clients', and are counted only in the total.
            Assert.Equal(200, await oldest.HealthAsync());
            return;
        }
        Assert.True(await oldest.EndedAsync());
        Assert.Equal(200, await older.HealthAsync());

        // Where every connection of the address has a request in progress, the next is closed, and none of them is cut.
        Assert.Equal(100, await older.StartSignInAsync());
        Assert.Equal(100, await newest.StartSignInAsync());
        using (var refused = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.2")) Assert.True(await refused.EndedAsync());
        using (var other = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.3")) Assert.Equal(200, await other.HealthAsync());
        Assert.Equal((200, 200), (await older.FinishSignInAsync(), await newest.FinishSignInAsync()));
    }

    [Fact]
    public async Task Beyond_the_total_a_newcomer_ends_the_oldest_idle_connection_or_is_closed_when_none_is_idle()
    {
        await RestartAsync(total: 16, perAddress: 2);
        var crowd = new List<Connection>();
        try
        {
            for (var address = 2; address < 10; address++)
            {
                for (var n = 0; n < 2; n++)
                {
                    crowd.Add(await Connection.OpenAsync(Backend.BaseAddress, $"127.0.0.{address}"));
                    Assert.Equal(200, await crowd[^1].HealthAsync());
                }
            }
            Assert.Equal(200, await crowd[0].HealthAsync());

            using var newcomer = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.10");

            Assert.Equal(200, await newcomer.HealthAsync());
            Assert.True(await crowd[1].EndedAsync());
            Assert.Equal(200, await crowd[0].HealthAsync());

            // Now every connection has a request in progress: the next is closed at once, and gets in once one ends.
            foreach (var connection in crowd.Skip(2).Append(crowd[0]).Append(newcomer))
                Assert.Equal(100, await connection.StartSignInAsync());
            using (var refused = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.11"))
                Assert.True(await refused.EndedAsync());
            Assert.Equal(200, await newcomer.FinishSignInAsync());
            using var next = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.11");
            Assert.Equal(200, await next.HealthAsync());
        }
        finally
        {
            foreach (var connection in crowd) connection.Dispose();
        }
    }

    [Fact]
    public async Task Beyond_the_total_the_address_that_holds_the_most_gives_up_its_oldest_idle_connection()
    {
        await RestartAsync(total: 16, perAddress: 0);
        var crowd = new List<Connection>();
        try
        {
            foreach (var (address, count) in new[] { ("127.0.0.3", 6), ("127.0.0.2", 10) })
            {
                for (var n = 0; n < count; n++)
                {
                    crowd.Add(await Connection.OpenAsync(Backend.BaseAddress, address));
                    Assert.Equal(200, await crowd[^1].HealthAsync());
                }
            }
            var (fewer, most) = (crowd[0], crowd[6]);

            using var newcomer = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.4");
            Assert.Equal(200, await newcomer.HealthAsync());
            Assert.True(await most.EndedAsync());
            Assert.Equal(200, await fewer.HealthAsync());

            // One more from the address that holds the most gives up its own.
            using var more = await Connection.OpenAsync(Backend.BaseAddress, "127.0.0.2");
            Assert.Equal(200, await more.HealthAsync());
            Assert.True(await crowd[7].EndedAsync());
            Assert.Equal((200, 200), (await fewer.HealthAsync(), await newcomer.HealthAsync()));
        }
        finally
        {
            foreach (var connection in crowd) connection.Dispose();
        }
    }

    [Fact]
    public async Task The_program_outlives_idle_connections_far_beyond_its_file_limit()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The file limit is read on Linux.");
        await Backend.StopAsync();
        await using var server = await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres, fileLimit: 512);
        var crowd = new List<Connection>();
        try
        {
            for (var n = 0; n < 1200; n++)
            {
                crowd.Add(await Connection.OpenAsync(server.Address, $"127.0.0.{2 + (n % 4)}"));
                if (n % 100 != 99) continue;
                // The server takes connections in order, so an answer says that it has taken all so far: the system's
                // queue of those not yet taken, which refuses more once full, never fills.
                using var between = await Connection.OpenAsync(server.Address, "127.0.0.9");
                Assert.Equal(200, await between.HealthAsync());
            }

            using var other = await Connection.OpenAsync(server.Address, "127.0.0.9");
            Assert.Equal(200, await other.HealthAsync());
            var reader = await TestReader.JoinAsync(server.Address);
            await reader.GetAsync(reader.UserPath);
        }
        finally
        {
            foreach (var connection in crowd) connection.Dispose();
        }
    }

    [Fact]
    public async Task The_program_raises_its_file_limit_to_the_hard_one_and_bounds_its_connections_below_that()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The file limit is read on Linux.");
        var hard = File.ReadLines("/proc/self/limits").Single(line => line.StartsWith("Max open files", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[4];
        Assert.SkipWhen(int.Parse(hard, CultureInfo.InvariantCulture) <= 512, "The hard limit leaves nothing to raise.");
        await Backend.StopAsync();

        await using var server = await BackendProcess.ServeAsync(Backend.DataDirectory, Postgres, fileLimit: 512, raisable: true);

        using var bounds = JsonDocument.Parse(server.Log.Single(line => line.Contains("\"Connections\"", StringComparison.Ordinal)));
        var state = bounds.RootElement.GetProperty("State");
        Assert.Equal(hard, state.GetProperty("Files").GetString());
        Assert.Equal(ConnectionBounds.MostFor(long.Parse(hard, CultureInfo.InvariantCulture)), state.GetProperty("Connections").GetInt32());
    }

    private Task RestartAsync(int total, int perAddress, IPNetwork[]? proxies = null) => Backend.RestartAsync(options => options with
    {
        Embedded = false,
        TrustedProxies = proxies ?? [],
        Limits = new() { ConnectionsAtOnce = total, ConnectionsPerAddress = perAddress },
    });

    /// <summary>A connection from a chosen loopback address, which sends only when told.</summary>
    private sealed class Connection : IDisposable
    {
        private readonly Socket socket = new(SocketType.Stream, ProtocolType.Tcp);
        private readonly List<byte> received = [];

        private Connection()
        {
        }

        public static async Task<Connection> OpenAsync(Uri server, string from)
        {
            var connection = new Connection();
            connection.socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await connection.socket.ConnectAsync(server.Host, server.Port);
            return connection;
        }

        public async Task<int> HealthAsync()
        {
            await SendAsync($"GET {Routes.Health} HTTP/1.1\r\nHost: x\r\n\r\n");
            return await ReadReplyAsync();
        }

        /// <summary>Sends the head of an anonymous sign-in and gives the 100 that says the request is in progress.</summary>
        public async Task<int> StartSignInAsync()
        {
            await SendAsync($"POST {Routes.SignInAnonymously} HTTP/1.1\r\nHost: x\r\nExpect: 100-continue\r\n"
                + "Content-Type: application/json\r\nContent-Length: 2\r\n\r\n");
            return await ReadReplyAsync();
        }

        public async Task<int> FinishSignInAsync()
        {
            await SendAsync("{}");
            return await ReadReplyAsync();
        }

        /// <summary>Waits until the back end ends the connection; true then, and never false.</summary>
        public async Task<bool> EndedAsync()
        {
            var buffer = new byte[4096];
            try
            {
                while (await socket.ReceiveAsync(buffer).WaitAsync(Patience) > 0)
                {
                }
            }
            catch (SocketException)
            {
                // A reset ends it as well as a close.
            }
            return true;
        }

        public void Dispose()
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Dispose();
        }

        private async Task SendAsync(string text) => await socket.SendAsync(Encoding.ASCII.GetBytes(text));

        // Gives the status of the next reply, interim or final, and takes its body.
        private async Task<int> ReadReplyAsync()
        {
            var end = "\r\n\r\n"u8.ToArray();
            int at;
            while ((at = received.ToArray().AsSpan().IndexOf(end)) < 0) await ReceiveAsync();
            var lines = Encoding.ASCII.GetString([.. received[..at]]).Split("\r\n");
            received.RemoveRange(0, at + end.Length);
            var length = lines.Skip(1).Select(line => line.Split(':', 2))
                .Where(pair => pair[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(pair => int.Parse(pair[1].Trim(), CultureInfo.InvariantCulture)).FirstOrDefault();
            while (received.Count < length) await ReceiveAsync();
            received.RemoveRange(0, length);
            return int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        }

        private async Task ReceiveAsync()
        {
            var chunk = new byte[4096];
            var count = await socket.ReceiveAsync(chunk).WaitAsync(Patience);
            if (count == 0) throw new EndOfStreamException("The back end closed the connection.");
            received.AddRange(chunk.AsSpan(0, count));
        }
    }
}
