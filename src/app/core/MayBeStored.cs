namespace Quillnest.Core;

/// <summary>
/// What the database may hold of one value: the one it last answered with, first, then those that this device sent since
/// whose answer did not come, which may have been stored all the same.
/// </summary>
public static class MayBeStored
{
    // A device that stays offline for long sends again and again; the oldest of those sends are the least likely to be held.
    private const int Most = 16;

    public static IReadOnlyList<T> With<T>(IReadOnlyList<T> values, T sent) =>
        values.Contains(sent) ? values : [values[0], .. values.Skip(Math.Max(1, values.Count + 2 - Most)), sent];

    /// <summary>What the database may hold once it has answered that it holds <paramref name="held"/>.</summary>
    public static IReadOnlyList<T> Answered<T>(IReadOnlyList<T> values, T held)
    {
        // Writes are applied in the order sent, so only those sent after it may still be on their way.
        var at = values.ToList().IndexOf(held);
        return at < 0 ? [held] : [held, .. values.Skip(at + 1)];
    }
}
