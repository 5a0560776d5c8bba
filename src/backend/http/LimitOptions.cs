namespace Quillnest.Backend.Http;

/// <summary>
/// How often something may be done before the answer is 429, how much of something may be held before the answer is 409, or
/// how much may be in flight at once; 0 is no limit. Each instance counts for itself, but for the stories followed, which
/// the database counts.
/// </summary>
public sealed record LimitOptions
{
    /// <summary>Sign-ins, links and address look-ups, for each client address.</summary>
    public int SignInsPerMinute { get; init; } = 30;

    /// <summary>Wrong passwords for each account, from any address. Then the right one waits too, until the hour is up.</summary>
    public int FailedSignInsPerHour { get; init; } = 10;

    /// <summary>For each client address.</summary>
    public int NewAccountsPerHour { get; init; } = 60;

    /// <summary>For each client address, and for each recipient.</summary>
    public int MailsPerHour { get; init; } = 10;

    /// <summary>Posts, reports and feedback, for each account.</summary>
    public int PostsPerMinute { get; init; } = 10;

    /// <summary>
    /// The stories that an account follows, over all its devices. Not a rate: past it the answer is 409 with
    /// <see cref="ErrorCodes.LimitReached"/>, and the account unfollows a story first.
    /// </summary>
    public int SubscriptionsPerAccount { get; init; } = 500;

    /// <summary>
    /// Event streams that an account holds open at once on this instance, over all its sessions; the newest beyond it is
    /// refused with 409. Not a rate. The room above what the app holds is for streams of lost connections that the instance
    /// has not yet noticed are gone.
    /// </summary>
    public int StreamsPerAccount { get; init; } = 32;

    /// <summary>
    /// Requests that an account, or a client address without a valid token, has in flight at once on this instance, over
    /// all its sessions; a quarter as many more wait up to 2 s for a place, and the newest beyond them, or one that waited in
    /// vain, is answered 429. A token's session is looked up in a place: of its account when the token was lately found
    /// valid, else of its address. Event streams hold one only for that; files and the health check are not counted.
    /// </summary>
    public int RequestsPerAccount { get; init; } = 32;

    /// <summary>
    /// Queries, writes and function calls in flight at once on this instance, over all accounts, so that together they stay
    /// within memory; each takes its place once its body has come. As many more wait up to 2 s, and beyond that the answer
    /// is 503 with <see cref="ErrorCodes.Busy"/>. A place that frees goes to the waiting account that holds the fewest, so
    /// that a newcomer comes next, and one account holds at most half of them. A few for each processor: each of them
    /// works, and more at once only share the processors and the database's connections among more.
    /// </summary>
    public int HeavyRequestsAtOnce { get; init; } = 16;

    /// <summary>
    /// The megabytes that replies and event streams hold in memory at once on this instance, over all routes and accounts. A
    /// reply takes what it will hold before it builds it: a document's read its megabyte, a query four, an event of a stream
    /// the megabyte of its document, any other reply its own bytes; each gives it back once its bytes have gone out. Event
    /// streams, which a reader may leave unread for longer, have a quarter of it to themselves and requests the rest, so that
    /// a crowd of streams never leaves requests waiting. Beyond its part a reply waits up to 2 s, and then the answer is 503
    /// with <see cref="ErrorCodes.Busy"/>; a stream that has begun ends instead, and its reader reconnects.
    /// </summary>
    public int ReplyMegabytes { get; init; } = 256;

    /// <summary>
    /// The megabytes that request bodies hold in memory at once on this instance, over all routes and accounts. A body is
    /// read before its handler, in steps of 16 kB, each of which is one of the instance's places; the server holds at most
    /// 64 kB of a connection's input besides. A step that frees goes to the account or address that holds the fewest, and one
    /// that does not come within 2 s is answered 503 with <see cref="ErrorCodes.Busy"/>; when every step is held, a body that
    /// waits ends, busy, its own account's newest body still coming, or the newest of a sender that holds more and sends more
    /// than one. A body holds its steps until its request ends.
    /// </summary>
    public int BodyMegabytes { get; init; } = 64;

    /// <summary>
    /// The rate below which a request's body may not come, after the server's first 5 s, or the request is answered 408 and
    /// its connection ended; 0 is the server's own, 240. Any real connection sends far more; a body that is read holds only
    /// its own account's or address's place. Unlike the limits above it applies inside the app too.
    /// </summary>
    public int MinBodyBytesPerSecond { get; init; } = 1024;

    /// <summary>
    /// Connections held open at once on this instance, over all clients; 0 is as many as the process's file limit leaves room
    /// for, which is also the most that any value here gives. Beyond it a new connection ends the oldest idle one, or where
    /// every one has a request in progress, it is closed at once.
    /// </summary>
    public int ConnectionsAtOnce { get; init; }

    /// <summary>
    /// Connections held open at once from one client address, an IPv6 /64 counting as one, and never more than an eighth of
    /// <see cref="ConnectionsAtOnce"/>; beyond it a new one ends the address's oldest idle one, or is closed at once. Not
    /// counted for connections from <see cref="BackendOptions.TrustedProxies"/> or over a Unix socket.
    /// </summary>
    public int ConnectionsPerAddress { get; init; } = 256;

    /// <summary>
    /// How long a piece of a reply, an event stream's or any other, may wait for its reader before the connection is ended,
    /// unless the reader's lead over <see cref="MinReplyBytesPerSecond"/> lasts longer. Unlike the limits above it applies
    /// inside the app too, where a reply that nobody takes is as useless.
    /// </summary>
    public int StalledWriteSeconds { get; init; } = 10;

    /// <summary>
    /// The rate that a reader of a reply has to keep up with, averaged over a minute: what it takes beyond the rate lets a
    /// later piece wait longer than <see cref="StalledWriteSeconds"/>, up to a minute's worth. Far below any real link, so that
    /// only a reader who stops is ended. 0 leaves each piece the stall bound alone.
    /// </summary>
    public int MinReplyBytesPerSecond { get; init; } = 4096;
}
