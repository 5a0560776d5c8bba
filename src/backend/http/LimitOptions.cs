namespace Quillnest.Backend.Http;

/// <summary>How often something may be done before the answer is 429; 0 is no limit. Each instance counts for itself.</summary>
public sealed class LimitOptions
{
    /// <summary>Sign-ins, links and address look-ups, for each client address.</summary>
    public int SignInsPerMinute { get; set; } = 30;

    /// <summary>For each client address.</summary>
    public int NewAccountsPerHour { get; set; } = 60;

    /// <summary>For each client address, and for each recipient.</summary>
    public int MailsPerHour { get; set; } = 10;

    /// <summary>Posts, reports and feedback, for each account.</summary>
    public int PostsPerMinute { get; set; } = 10;
}
