/*
 * Builds the catalogue queries and wraps back-end work in two helpers: Read for database reads and
 * Call for cloud functions. Both turn an expected failure into a log line and a null, which the
 * public methods pass on as null, an empty list, false or the failure callback. Purchases add a
 * balance check around Call. No results are kept here, so each request reads again, and the
 * featured list belongs to its caller.
 */
using Quillnest.LibrarySystem;
using Quillnest.Protocol;
using Quillnest.StorySystem;

namespace Quillnest.Core;

/// <summary>
/// Reads the catalogue and asks the back end for purchases. Failures are logged; callers decide what the reader sees.
/// </summary>
public sealed class BackendManager : Singleton<BackendManager>
{
    private static Database Db => CloudServicesManager.Db;

    public static Query PublishedStories => Db.From(Paths.Stories).Where("isPublished", true);

    /// <summary>A story's published chapters; in test mode, all of them.</summary>
    public static Query VisibleChapters(string storyId)
    {
        var chapters = Db.From(Paths.Chapters(storyId));
        return GameManager.Instance.TestMode ? chapters : chapters.Where("isPublished", true);
    }

    /// <summary>
    /// Sends a step of 1 instead of a new total, so the current count need not be read first.
    /// Nobody waits for the write.
    /// </summary>
    public static void IncrementViewCount(string storyId) =>
        Db.Update(Paths.Story(storyId), new() { ["viewCount"] = new Increment(1) }).Succeeds().Forget();

    public void AddStoryToReadStories(string storyId)
    {
        // The local record is updated first and stays even if the call below fails, since its
        // reply is not looked at.
        UserDataManager.Instance.AddStoryToReadStories(storyId);
        Call("addReadStory", new() { ["storyId"] = storyId }).Forget();
    }

    /// <summary>
    /// Refills the caller's list. One that holds stories already is reported at once, and again after the query.
    /// </summary>
    public void GetFeaturedStories(List<LibraryItemBaseData> stories, Action? onSuccess, Action? onFailure)
    {
        // With a filled list, onSuccess runs here before the query starts and again from
        // SaveStories. If the query then fails, onFailure follows that first success and the old
        // stories stay in the list.
        if (stories.Count > 0) onSuccess?.Invoke();
        Refill().Forget();

        async Task Refill()
        {
            var query = PublishedStories.Where("isFeatured", true);
            // A query that finds nothing still gives a list, so it counts as success and empties
            // the caller's stories; only null leads to onFailure.
            if (await Read(nameof(GetFeaturedStories), query.Get) is { } documents) SaveStories(stories, documents, onSuccess);
            else onFailure?.Invoke();
        }
    }

    public static void SaveStories(List<LibraryItemBaseData> stories, IEnumerable<Snapshot> documents, Action? onSuccess)
    {
        // The same list instance is refilled, so whoever holds it sees the new stories by the time
        // onSuccess runs.
        stories.Clear();
        stories.AddRange(ToStories(documents));
        onSuccess?.Invoke();
    }

    /// <summary>A story whose document is faulty is logged and left out.</summary>
    public static List<LibraryItemBaseData> ToStories(IEnumerable<Snapshot> documents)
    {
        var stories = new List<LibraryItemBaseData>();
        foreach (var document in documents)
        {
            // The try sits inside the loop, so a FormatException from the cast or the constructor
            // costs one story and not the whole list.
            try
            {
                var fields = GeneralUtilities.CastTimestampsFromCloudResult(document.Fields);
                stories.Add(new LibraryItemBaseData(fields, document.Id));
            }
            catch (FormatException error)
            {
                Log.Error($"The story {document.Id} is left out: {error.Message}");
            }
        }

        return stories;
    }

    /// <returns>Null when the story is missing or cannot be read.</returns>
    public Task<StoryData?> GetStoryData(string storyId) => Read(nameof(GetStoryData), async () =>
        await Db.Get(Paths.Story(storyId)) is { Exists: true } story ? new StoryData(story.Fields, story.Id) : null);

    /// <returns>The episodes in order; none when they cannot be read.</returns>
    public async Task<List<ChapterData>> GetStoryChapterList(string storyId)
    {
        // The conversion runs inside Read, so a FormatException from a single chapter makes the
        // whole result null, and the caller gets an empty list. ToStories, by contrast, skips only
        // the faulty document.
        var chapters = await Read(nameof(GetStoryChapterList), async () =>
            (await VisibleChapters(storyId).Get()).ConvertAll(chapter => new ChapterData(chapter.Fields, chapter.Id)));
        return chapters?.OrderBy(chapter => chapter.ChapterId).ToList() ?? [];
    }

    /// <summary>
    /// The flag picks only the function; the arguments are the same for both. The chapter id
    /// travels as text here, so 7 is sent as "7", whereas PurchaseTextStoryChapter sends the number
    /// itself.
    /// </summary>
    public Task<bool> PurchaseInteractiveChapter(string? storyId, int chapterId, bool isCurrentChapter) => Purchase(
        isCurrentChapter ? "purchaseInteractiveChapter" : "purchaseInteractiveChapterById",
        new() { ["storyId"] = storyId ?? "", ["chapterId"] = chapterId.ToText() });

    public Task<bool> PurchaseTextStoryChapter(string? storyId, int chapterId) =>
        Purchase("purchaseTextStoryEpisode", new() { ["storyId"] = storyId ?? "", ["chapterId"] = chapterId });

    public Task<bool> PurchaseOption(string storyId, string chapterId, string lineId, int optionIndex) => Purchase(
        "purchaseOption",
        new() { ["storyId"] = storyId, ["chapterId"] = chapterId, ["lineId"] = lineId, ["optionIndex"] = optionIndex });

    /// <returns>One price for each choice of the line; none when the call fails.</returns>
    public async Task<List<int>> GetOptionPrices(string storyId, string chapterId, string lineId)
    {
        var reply = await Call("optionPrices", new() { ["storyId"] = storyId, ["chapterId"] = chapterId, ["lineId"] = lineId });
        return reply?.List("data", FieldValue.ToRoundedInt) ?? [];
    }

    /// <summary>
    /// Any reply counts as bought, whatever it contains. The order matters: balance waits are
    /// abandoned before the call, and the balance is rechecked after it on failure too, since a
    /// missing reply does not prove that nothing was charged.
    /// </summary>
    private static async Task<bool> Purchase(string function, Fields arguments)
    {
        UserDataManager.Instance.AbandonBalanceWaits();
        var bought = await Call(function, arguments) is not null;
        UserDataManager.Instance.RecheckBalance();
        return bought;
    }

    /// <summary>
    /// Only CloudException becomes null; other exceptions reach the caller.
    /// </summary>
    private static async Task<Fields?> Call(string function, Fields arguments)
    {
        try
        {
            return await CloudServicesManager.Functions.Call(function, arguments);
        }
        catch (CloudException error)
        {
            Log.Error($"An error occurred: {error.Message} ({function})");
            return null;
        }
    }

    /// <summary>
    /// The delegate may itself return null, as GetStoryData does for a missing story, so null means
    /// either absent or failed, and only a failure is logged.
    /// </summary>
    private static async Task<T?> Read<T>(string operation, Func<Task<T>> read) where T : class?
    {
        try
        {
            return await read();
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error($"{operation}() encountered an error: {error.Message}");
            return null;
        }
    }
}
