using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quillnest.Backend.Http;

/// <summary>
/// Bounds the connections that the instance holds at once, in all and from each client address, so that they never take the
/// last of the process's files, and a few addresses leave room for the rest. A connection beyond its address's bound ends
/// that address's oldest idle connection, one without a request in progress; beyond the total, the oldest idle one of the
/// address that holds the most with any idle. Where there is none it is closed at once. So a newcomer always gets in while
/// those who hold the most merely wait, and a request that runs is never cut.
/// </summary>
/// <remarks>
/// Connections from a trusted proxy, and over a Unix socket, which has no address, all come from one place and are held to
/// the total alone: the proxy bounds each of its clients.
/// </remarks>
internal sealed class ConnectionBounds
{
    // Without a known file limit: what most systems allow a service.
    private const long UsualFileLimit = 4096;

    // An idle connection holds about 10 kB, so that this many hold a few hundred megabytes at most.
    private const int MemoryCeiling = 32_768;

    // For connections without an address of their own.
    private const string Unaddressed = "";

    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private readonly Dictionary<string, Held> held = [];
    private readonly Dictionary<string, Client> clients = [];
    private readonly SortedSet<Client> mostFirst = new(Client.MostFirst);
    private readonly IReadOnlyList<IPNetwork> proxies;
    private readonly ILogger log;
    private int closing;
    private int refused;
    private int ended;
    private long warnedAt = Environment.TickCount64 - (long)WarningInterval.TotalMilliseconds;

    private ConnectionBounds(int total, int perAddress, IReadOnlyList<IPNetwork> proxies, ILogger log) =>
        (Total, PerAddress, this.proxies, this.log) = (total, perAddress, proxies, log);

    /// <summary>The connections held at once, in all.</summary>
    public int Total { get; }

    /// <summary>The connections held at once from one client address; 0 is no bound.</summary>
    public int PerAddress { get; }

    /// <summary>
    /// Where the server itself closes a new connection: above <see cref="Total"/> by two sevenths of it, for the connections
    /// that were ended or refused, which hold their sockets until their work has unwound.
    /// </summary>
    public int Ceiling => Total + Margin;

    private int Margin => Math.Max(16, 2 * Total / 7);

    // A quarter of the margin is for ended connections: past it a newcomer from an address that holds many is closed rather
    // than end another, so that a flood of them cannot end connections faster than they go, and leaves the rest of the
    // margin to those that are refused.
    private int MostClosing => Margin / 4;

    /// <param name="files">The file limit in force, if known.</param>
    public static ConnectionBounds Create(LimitOptions limits, long? files, IReadOnlyList<IPNetwork> proxies, ILogger log)
    {
        var most = MostFor(files ?? UsualFileLimit);
        var total = limits.ConnectionsAtOnce > 0 ? Math.Min(limits.ConnectionsAtOnce, most) : most;
        // So that it takes at least eight addresses to fill the total.
        var perAddress = limits.ConnectionsPerAddress > 0 ? Math.Min(limits.ConnectionsPerAddress, Math.Max(1, total / 8)) : 0;
        return new ConnectionBounds(total, perAddress, proxies, log);
    }

    /// <summary>
    /// The connections that a file limit leaves room for. A quarter of the files, at least 1,024 of them but never more than
    /// half, are kept for the process's own files, its database connections and the threads it starts. Of the rest each
    /// connection may take two, its socket and a file that it is sent, and each of those above it, below the
    /// <see cref="Ceiling"/>, one: seven sixteenths of the rest, as 2 × 7/16 + 2/7 × 7/16 is all of it.
    /// </summary>
    public static int MostFor(long files)
    {
        var kept = Math.Min(files / 2, Math.Max(1024, files / 4));
        return (int)Math.Clamp((files - kept) * 7 / 16, 1, MemoryCeiling);
    }

    /// <summary>Kestrel's connection middleware: holds the connection for as long as it runs, or closes it at once.</summary>
    public async Task OnConnectionAsync(ConnectionContext connection, Func<Task> next)
    {
        if (Admit(connection) is not { } admitted)
        {
            Warn(refusing: true);
            return;
        }
        try
        {
            await next();
        }
        finally
        {
            lock (gate)
            {
                if (admitted.Ended) closing--;
                else Forget(admitted);
            }
        }
    }

    /// <summary>The first middleware: a connection with a request in progress is not idle.</summary>
    public async Task TrackAsync(HttpContext http, RequestDelegate next)
    {
        var id = http.Connection.Id;
        lock (gate)
            if (held.TryGetValue(id, out var connection) && connection.Requests++ == 0) connection.Unlink();
        try
        {
            await next(http);
        }
        finally
        {
            lock (gate)
                if (held.TryGetValue(id, out var connection) && --connection.Requests == 0) connection.LinkIdle();
        }
    }

    private Held? Admit(ConnectionContext connection)
    {
        var key = KeyOf(connection.RemoteEndPoint);
        Held? oldest;
        Held admitted;
        lock (gate)
        {
            var client = clients.GetValueOrDefault(key ?? Unaddressed);
            var atItsBound = key is not null && PerAddress > 0 && client?.Count >= PerAddress;
            if (atItsBound) oldest = client!.OldestIdle;
            else if (held.Count < Total) oldest = null;
            else oldest = mostFirst.FirstOrDefault(candidate => candidate.OldestIdle is not null)?.OldestIdle;
            // While many are closing, only a newcomer whose address holds fewer than half as many as the one that would give up
            // a connection gets in.
            if (closing >= MostClosing && oldest is not null && (client?.Count ?? 0) >= oldest.Client.Count / 2) oldest = null;
            if (oldest is not null)
            {
                Forget(oldest);
                closing++;
            }
            else if (atItsBound || held.Count >= Total) return null;

            // Ending its own last one forgets the client.
            key ??= Unaddressed;
            client = clients.GetValueOrDefault(key) ?? (clients[key] = new Client(key));
            admitted = new Held(connection, client);
            held[connection.ConnectionId] = admitted;
            Count(client, +1);
            admitted.LinkIdle();
        }
        if (oldest is not null)
        {
            oldest.Connection.Abort(new ConnectionAbortedException("Ended for a newer connection beyond the bounds."));
            Warn(refusing: false);
        }
        return admitted;
    }

    private void Forget(Held connection)
    {
        connection.Ended = true;
        connection.Unlink();
        held.Remove(connection.Connection.ConnectionId);
        Count(connection.Client, -1);
    }

    // The order of the clients follows their counts.
    private void Count(Client client, int change)
    {
        mostFirst.Remove(client);
        client.Count += change;
        if (client.Count > 0) mostFirst.Add(client);
        else clients.Remove(client.Key);
    }

    private string? KeyOf(EndPoint? endPoint)
    {
        if (endPoint is not IPEndPoint { Address: var address }) return null;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return proxies.Any(network => network.Contains(address)) ? null : RateLimits.ClientOf(address);
    }

    // Once a minute at most, and without addresses, as a flood of connections would flood the log too.
    private void Warn(bool refusing)
    {
        var (refusedNow, endedNow) = (0, 0);
        lock (gate)
        {
            if (refusing) refused++;
            else ended++;
            if (Environment.TickCount64 - warnedAt < WarningInterval.TotalMilliseconds) return;
            (refusedNow, endedNow, refused, ended, warnedAt) = (refused, ended, 0, 0, Environment.TickCount64);
        }
        log.LogWarning(
            "Connections beyond the bounds of {Total} in all and {PerAddress} for each address: {Refused} refused and {Ended} idle ones ended since the last such warning",
            Total, PerAddress, refusedNow, endedNow);
    }

    private sealed class Client(string key)
    {
        public static readonly IComparer<Client> MostFirst = Comparer<Client>.Create((one, other) =>
            one.Count != other.Count ? other.Count.CompareTo(one.Count) : string.CompareOrdinal(one.Key, other.Key));

        public string Key { get; } = key;
        public int Count { get; set; }
        public LinkedList<Held> Idle { get; } = [];
        public Held? OldestIdle => Idle.First?.Value;
    }

    private sealed class Held(ConnectionContext connection, Client client)
    {
        private LinkedListNode<Held>? idle;

        public ConnectionContext Connection { get; } = connection;
        public Client Client { get; } = client;
        public int Requests { get; set; }
        public bool Ended { get; set; }

        /// <summary>Puts it last among its client's idle ones, as the newest of them.</summary>
        public void LinkIdle()
        {
            if (!Ended) idle = Client.Idle.AddLast(this);
        }

        public void Unlink()
        {
            if (idle?.List is { } list) list.Remove(idle);
            idle = null;
        }
    }
}
