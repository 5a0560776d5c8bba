namespace Quillnest.Core;

/// <summary>
/// What the database may hold of one value: the one it last answered with, first, then those that this device sent since
/// whose answer did not come, which may have been stored all the same.
/// </summary>
public sealed class MayBeStored<T> : IEquatable<MayBeStored<T>>
    where T : IEquatable<T>
{
    // A device that stays offline for long sends again and again; the oldest of those sends are the least likely to be held.
    private const int Most = 16;

    private MayBeStored(IReadOnlyList<T> values) => Values = values;

    /// <summary>The one that the database last answered with, first.</summary>
    public IReadOnlyList<T> Values { get; }

    public T LastAnswered => Values[0];

    /// <summary>Whether the database is known to hold the value, with no write of another on its way.</summary>
    public bool IsSurely(T value) => Values is [var held] && held.Equals(value);

    public bool MayHold(T value) => Values.Contains(value);

    /// <summary>What the database holds, as it has just answered.</summary>
    public static MayBeStored<T> Held(T value) => new([value]);

    /// <summary>What the database held, then what was sent: the first is never left out.</summary>
    public static MayBeStored<T> Of(IReadOnlyList<T> values) => values.Count == 0
        ? throw new ArgumentException("The database holds one value at least.", nameof(values))
        : new([values[0], .. values.Skip(Math.Max(1, values.Count + 1 - Most))]);

    /// <summary>What the database may hold once <paramref name="sent"/> is on its way.</summary>
    public MayBeStored<T> Sent(T sent) => MayHold(sent) ? this : Of([.. Values, sent]);

    public bool Equals(MayBeStored<T>? other) => other is not null && Values.SequenceEqual(other.Values);

    public override bool Equals(object? obj) => Equals(obj as MayBeStored<T>);

    public override int GetHashCode() => HashCode.Combine(Values.Count, LastAnswered);
}
