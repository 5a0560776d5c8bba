using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quillnest.Backend.Http;

/// <summary>
/// Bounds the connections that the instance holds at once, in all and from each client address, so that they never take the
/// last of the process's files, and a few addresses leave room for the rest. A connection beyond a bound ends the oldest idle
/// one in its place, one without a request in progress, first of its own address; where there is none it is closed at once.
/// So the newest connection always gets in while others merely wait, and a request that runs is never cut.
/// </summary>
/// <remarks>
/// Connections from a trusted proxy, and over a Unix socket, which has no address, all come from one place and are counted
/// only in the total: the proxy bounds each of its clients.
/// </remarks>
internal sealed class ConnectionBounds
{
    // Without a known file limit: what most systems allow a service.
    private const long UsualFileLimit = 4096;

    // Idle connections hold little, but not nothing; past this many, memory rather than files would run out first.
    private const int MemoryCeiling = 65_536;

    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private readonly Dictionary<string, Held> held = [];
    private readonly Dictionary<string, Client> clients = [];
    private readonly LinkedList<Held> idle = [];
    private readonly IReadOnlyList<IPNetwork> proxies;
    private readonly ILogger log;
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
    /// Where the server itself closes a new connection, a little above <see cref="Total"/> for the ended ones that are still
    /// closing.
    /// </summary>
    public int Ceiling => Total + Math.Max(16, Total / 16);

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
    /// half, are kept for the process's own files, its database connections and the threads it starts; of the rest each
    /// connection may take two, its socket and a file that it is sent.
    /// </summary>
    public static int MostFor(long files)
    {
        var kept = Math.Min(files / 2, Math.Max(1024, files / 4));
        return (int)Math.Clamp((files - kept) / 2, 1, MemoryCeiling);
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
                if (!admitted.Ended) Forget(admitted);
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
                if (held.TryGetValue(id, out var connection) && --connection.Requests == 0) connection.LinkIdle(idle);
        }
    }

    private Held? Admit(ConnectionContext connection)
    {
        var key = KeyOf(connection.RemoteEndPoint);
        var ending = new List<Held>();
        Held admitted;
        lock (gate)
        {
            var client = key is null || PerAddress == 0 ? null : clients.GetValueOrDefault(key);
            if (client is not null && client.Count >= PerAddress && !EndOldest(client.Idle, ending)) return null;
            if (held.Count >= Total && !EndOldest(idle, ending)) return null;
            if (client is null && key is not null && PerAddress > 0) clients[key] = client = new Client(key);
            admitted = new Held(connection, client);
            held[connection.ConnectionId] = admitted;
            if (client is not null) client.Count++;
            admitted.LinkIdle(idle);
        }
        foreach (var oldest in ending)
            oldest.Connection.Abort(new ConnectionAbortedException("Ended for a newer connection beyond the bounds."));
        if (ending.Count > 0) Warn(refusing: false);
        return admitted;
    }

    private bool EndOldest(LinkedList<Held> list, List<Held> ending)
    {
        if (list.First?.Value is not { } oldest) return false;
        Forget(oldest);
        ending.Add(oldest);
        return true;
    }

    private void Forget(Held connection)
    {
        connection.Ended = true;
        connection.Unlink();
        held.Remove(connection.Connection.ConnectionId);
        if (connection.Client is { } client && --client.Count == 0) clients.Remove(client.Key);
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
        public string Key { get; } = key;
        public int Count { get; set; }
        public LinkedList<Held> Idle { get; } = [];
    }

    private sealed class Held(ConnectionContext connection, Client? client)
    {
        private LinkedListNode<Held>? idle;
        private LinkedListNode<Held>? idleOfClient;

        public ConnectionContext Connection { get; } = connection;
        public Client? Client { get; } = client;
        public int Requests { get; set; }
        public bool Ended { get; set; }

        /// <summary>Puts it last among the idle, as the newest of them.</summary>
        public void LinkIdle(LinkedList<Held> all)
        {
            if (Ended) return;
            idle = all.AddLast(this);
            idleOfClient = Client?.Idle.AddLast(this);
        }

        public void Unlink()
        {
            if (idle is not null) idle.List?.Remove(idle);
            if (idleOfClient is not null) idleOfClient.List?.Remove(idleOfClient);
            (idle, idleOfClient) = (null, null);
        }
    }
}
