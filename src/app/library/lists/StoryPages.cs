namespace Quillnest.LibrarySystem;

/// <summary>The pages of one catalogue query that have arrived, and the place where the next one starts.</summary>
public sealed class StoryPages
{
    public const int PageSize = 15;

    private readonly List<LibraryItemBaseData> stories = [];
    private Snapshot? cursor;

    public IReadOnlyList<LibraryItemBaseData> Stories => stories;

    public bool HasMore { get; private set; } = true;

    /// <returns>False when the request failed.</returns>
    public async Task<bool> LoadNext(Query query)
    {
        if (await query.StartAfter(cursor).Limit(PageSize).Get().OrNull() is not { } documents) return false;
        HasMore = documents.Count == PageSize;

        // Building the records converts their timestamps in place, and the cursor needs them as stored.
        if (documents is [.., var last]) cursor = last with { Fields = new(last.Fields) };
        stories.AddRange(BackendManager.ToStories(documents));
        return true;
    }
}
