namespace Quillnest.Backend.Http;

/// <summary>
/// How often something may be done before the answer is 429, or, for what is held rather than done, how much of it before
/// the answer is 409; 0 is no limit. Each instance counts for itself, but for the stories followed, which the database
/// counts.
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
    /// Event streams that an account holds open at once, over all its sessions; the newest beyond it is refused. Not a rate.
    /// The app holds four at most on a device: its own, and a ten-second balance check for each of the main menu's start,
    /// a sign-in and a bought choice. That is eight on two devices; the rest is room for streams of lost connections that
    /// this instance has not yet noticed are gone.
    /// </summary>
    public int StreamsPerAccount { get; init; } = 32;
}
