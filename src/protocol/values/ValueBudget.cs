namespace Quillnest.Protocol;

/// <summary>
/// How many values a decoding may still build, where every map entry and list item counts one. Two bytes such as <c>{}</c>
/// decode into a map of a hundred, so a budget, counted as the values are read, keeps what a body holds a small multiple of
/// its bytes. Decoding outside <see cref="Within"/> is not counted: stored documents and replies are read whole.
/// </summary>
public sealed class ValueBudget
{
    /// <summary>The most values that a document may hold, below its top-level map.</summary>
    public const int DocumentValues = 20_000;

    /// <summary>What a refusal says of how the values are counted.</summary>
    public const string Counted = "every map entry and list item counts one";

    // The serializer calls converters synchronously on the thread that it was called on, so what a decoding counts is kept
    // for that thread and only for as long as the call.
    [ThreadStatic] private static ValueBudget? current;

    private readonly int limit;
    private int left;

    private ValueBudget(int limit) => (this.limit, left) = (limit, limit);

    /// <summary>
    /// Counts what is decoded until the scope is disposed, and fails that decoding with <see cref="TooManyValuesException"/>
    /// once it has read more values than <paramref name="limit"/>. Only for a decoding that does not await.
    /// </summary>
    public static Scope Within(int limit)
    {
        var outer = current;
        current = new ValueBudget(limit);
        return new Scope(outer);
    }

    internal static void Take()
    {
        if (current is { } budget && --budget.left < 0) throw new TooManyValuesException(budget.limit);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly ValueBudget? outer;

        internal Scope(ValueBudget? outer) => this.outer = outer;

        public void Dispose() => current = outer;
    }
}
