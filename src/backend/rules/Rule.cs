namespace Quillnest.Backend.Rules;

/// <summary>
/// One row of <see cref="AccessRules"/>. The write check refuses by throwing, and makes the changes that follow from a write
/// it allows; a row without one is read-only.
/// </summary>
internal sealed class Rule(string pattern, Readers read, Func<ClientWrite, Task>? write = null)
{
    private readonly string[] parts = pattern.Split('/');

    public Readers Read { get; } = read;
    public Func<ClientWrite, Task>? Write { get; } = write;
    public bool IsOwned => parts[1] == "{owner}";

    public bool Matches(string[] segments) =>
        (parts[^1] == "**" ? segments.Length >= parts.Length : segments.Length == parts.Length)
        && parts.Zip(segments).All(pair => pair.First is "*" or "**" or "{owner}" || pair.First == pair.Second);
}
