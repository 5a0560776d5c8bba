namespace Quillnest.Backend;

/// <summary>A request that is turned down. Thrown inside a transaction, it undoes the transaction.</summary>
public sealed class Refusal(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    /// <summary>When the same request may be tried again; only a 429 and a busy 503 have it.</summary>
    public TimeSpan? RetryAfter { get; init; }

    internal static Refusal Malformed(string message) => new(400, ErrorCodes.Malformed, message);

    internal static Refusal Unauthenticated() => new(401, ErrorCodes.Unauthenticated, "A valid token is required.");

    internal static Refusal Forbidden(string message) => new(403, ErrorCodes.Forbidden, message);

    internal static Refusal NotFound(string message) => new(404, ErrorCodes.NotFound, message);

    internal static Refusal Conflict(string code, string message) => new(409, code, message);

    /// <summary>The account holds as many of a thing as it may; see <see cref="ErrorCodes.LimitReached"/>.</summary>
    internal static Refusal LimitReached(string message) => new(409, ErrorCodes.LimitReached, message);

    internal static Refusal TooManyRequests(TimeSpan wait) =>
        new(429, ErrorCodes.TooManyRequests, "Too many requests. Try again later.") { RetryAfter = wait };

    /// <summary>The instance has as much work in hand as it takes; see <see cref="ErrorCodes.Busy"/>.</summary>
    internal static Refusal Busy(TimeSpan wait) =>
        new(503, ErrorCodes.Busy, "The back end is busy. Try again shortly.") { RetryAfter = wait };

    /// <summary>A text longer than its kind's limit in <see cref="TextLimits"/>: sending it again cannot help.</summary>
    internal static Refusal TooLong(string what, int limit) =>
        new(413, ErrorCodes.TooLarge, $"{what} has at most {limit} characters.");
}
