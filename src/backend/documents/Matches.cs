namespace Quillnest.Backend.Documents;

/// <summary>
/// The best matches of a query found so far, at most as many as its limit, in its order. The stored documents are kept while
/// they fit in a budget; those beyond it are kept by id only and read again when the answer reaches them.
/// </summary>
internal sealed class Matches(int limit, long budget)
{
    private readonly SortedSet<Match> best = new(Comparer<Match>.Create((a, b) => SortKey.Comparer.Compare(a.Key, b.Key)));
    private readonly HashSet<string> ids = [];
    private long held;

    public void Add(Match match)
    {
        if (best.Count == limit && SortKey.Comparer.Compare(match.Key, best.Max!.Key) >= 0) return;
        // A document can lie under several prefixes, or move between two batches; it counts where it was found first.
        if (!ids.Add(match.Id)) return;
        best.Add(match);
        if (held + match.Size <= budget) held += match.Size;
        else match.Json = null;
        if (best.Count <= limit) return;
        var worst = best.Max!;
        best.Remove(worst);
        ids.Remove(worst.Id);
        held -= worst.Json?.Length ?? 0;
    }

    public List<Match> InOrder() => [.. best];
}
