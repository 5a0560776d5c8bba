namespace Quillnest.Protocol;

/// <summary>The body of a refusal: an English sentence for the log, and one of <see cref="ErrorCodes"/> to branch on.</summary>
public sealed record ErrorReply(string Error, string? Code = null);
