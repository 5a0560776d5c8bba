namespace Quillnest.Platform.Cloud;

/// <summary>A request that was refused or got no usable answer.</summary>
public sealed class CloudException(string code, string message, Exception? cause = null) : Exception(message, cause)
{
    /// <summary>No connection, or an answer that made no sense.</summary>
    public const string Unreachable = "unreachable";

    /// <summary>No answer in time. A write may or may not have been applied.</summary>
    public const string TimedOut = "timed-out";

    /// <summary>One of the two above, or of <see cref="Protocol.ErrorCodes"/>.</summary>
    public string Code { get; } = code;

    /// <summary>How long to wait before the same request, when the back end refused it for coming too often.</summary>
    public TimeSpan? RetryAfter { get; init; }
}
