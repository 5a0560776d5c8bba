namespace Quillnest.Protocol;

/// <summary>
/// The body of a refusal: an English sentence for the log, and one of <see cref="ErrorCodes"/> to branch on. A 429 also says
/// in how many seconds the same request may be tried again, as its Retry-After header does.
/// </summary>
public sealed record ErrorReply(string Error, string? Code = null, int? RetryAfter = null);
