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
    /// all its sessions; a quarter as many more wait for a place, and the newest beyond them is answered 429. Event
    /// streams, files and the health check are not counted.
    /// </summary>
    public int RequestsPerAccount { get; init; } = 32;

    /// <summary>
    /// Queries, writes and function calls in flight at once on this instance, over all accounts, so that together they stay
    /// within memory; as many more wait briefly for a place, and beyond that the answer is 503 with
    /// <see cref="ErrorCodes.Busy"/>. Keep it above <see cref="RequestsPerAccount"/>, so that one account cannot fill it.
    /// </summary>
    public int HeavyRequestsAtOnce { get; init; } = 64;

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
