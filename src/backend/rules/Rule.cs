namespace Quillnest.Backend.Rules;

/// <summary>
/// One row of <see cref="AccessRules"/>. The write check refuses by throwing, and makes the changes that follow from a write
/// it allows; a row without one is read-only.
/// </summary>
/// <param name="ops">The only ops that the row lets through; by default every op.</param>
internal sealed class Rule(string pattern, Readers read, Func<ClientWrite, Task>? write = null, string[]? ops = null)
{
    private const string Owner = "{owner}";

    private readonly string[] parts = pattern.Split('/');

    public Readers Read { get; } = read;
    public Func<ClientWrite, Task>? Write { get; } = write;

    public bool Matches(string[] segments) =>
        (parts[^1] == "**" ? segments.Length >= parts.Length : segments.Length == parts.Length)
        && parts.Zip(segments).All(pair => pair.First is "*" or "**" or Owner || pair.First == pair.Second);

    /// <summary>
    /// Whether the caller may try the op at all. It is decided from the path and the caller alone, before the document is
    /// looked at, so that a refusal never tells whether something is stored there.
    /// </summary>
    public bool MayTry(string op, string[] segments, string uid) =>
        Write is not null && (ops is null || ops.Contains(op))
        && parts.Zip(segments).All(pair => pair.First != Owner || pair.Second == uid);
}
