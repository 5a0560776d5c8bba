/*
 * Runs a function by name for a signed-in account. CallAsync wraps the argument map, picks one
 * task by name and awaits it; purchases and prices go to Purchases, while likes, read stories and
 * reports are written here. Work that changes documents runs in a database transaction, and a
 * refusal leaves as an exception, so an answer is returned only when the work succeeded.
 */
using Quillnest.Backend.Content;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Functions;

/// <summary>The callable functions. Each acts for the caller, whatever user id its arguments name.</summary>
internal sealed class FunctionService(Database database, FileStore files, TimeProvider time, ILogger log)
{
    /// <summary>
    /// Inclusive: 5000 characters pass, and 5001 are refused as malformed.
    /// </summary>
    private const int MaxContentIdLength = 5000;

    private readonly Purchases purchases = new(database, new ScenarioPrices(files, log));

    public async Task<FieldMap> CallAsync(string uid, string name, FieldMap map)
    {
        var arguments = new Arguments(map);
        // Answered ahead of the switch because it returns data, where the functions below answer
        // with a bare status.
        if (name == "optionPrices") return new() { ["data"] = await purchases.PricesAsync(arguments) };
        await (name switch
        {
            "likeStory" => ToggleLikeAsync(uid, StoryKind.Interactive, arguments.StoryId),
            "likeTextStory" => ToggleLikeAsync(uid, StoryKind.Text, arguments.StoryId),
            "addReadStory" => AddReadStoryAsync(uid, arguments.StoryId),
            "purchaseInteractiveChapter" or "purchaseInteractiveChapterById" =>
                purchases.BuyChapterAsync(uid, StoryKind.Interactive, arguments),
            "purchaseTextStoryEpisode" => purchases.BuyChapterAsync(uid, StoryKind.Text, arguments),
            "purchaseOption" => purchases.BuyOptionAsync(uid, arguments),
            "reportUserCreatedContent" => ReportAsync(uid, arguments),
            _ => throw Refusal.NotFound("There is no such function."),
        });
        return new() { ["status"] = "true" };
    }

    /// <summary>
    /// The flag and the story's count change in one transaction, so they move together. Calling
    /// twice undoes the like: the first call sets IsLiked and adds 1, the second clears it and
    /// subtracts 1.
    /// </summary>
    private Task ToggleLikeAsync(string uid, StoryKind kind, string storyId) => database.WriteAsync(async transaction =>
    {
        // Checked before any write, so a missing story or one of the other kind gets neither a
        // record nor a count.
        await kind.RequireStoryAsync(transaction, storyId);
        var progress = kind.ProgressPath(uid, storyId);
        var liked = !(await transaction.GetAsync(progress)).Flag("IsLiked");
        await transaction.MergeAsync(progress, new() { ["IsLiked"] = liked });
        await transaction.CountAsync(Paths.Story(storyId), "favCount", liked ? 1 : -1);
    });

    private Task AddReadStoryAsync(string uid, string storyId) => database.WriteAsync(async transaction =>
    {
        if (await transaction.PeekAsync(Paths.Story(storyId)) is null) throw Refusal.NotFound("There is no such story.");
        // A document made here would stand in the way of the one that the app creates.
        var user = await transaction.GetAsync(Paths.User(uid)) ?? throw Refusal.NotFound("The account has no user document yet.");
        // The list is written back whole with the new id last. An id already in it writes nothing,
        // so repeating the call adds no duplicate.
        var read = user.List("StoriesRead");
        if (!read.Contains(storyId))
            await transaction.MergeAsync(Paths.User(uid), new() { ["StoriesRead"] = read.Append(storyId).ToList() });
    });

    private Task ReportAsync(string uid, Arguments arguments)
    {
        // Built before the transaction opens, so a bad argument is refused without touching the
        // database. UserId is the caller's, never one from the arguments.
        var report = new FieldMap
        {
            ["ContentId"] = arguments.Text("contentId", MaxContentIdLength),
            ["Description"] = arguments.Text("reportDescription", TextLimits.Report, "A report's description"),
            ["UserId"] = uid,
            ["Date"] = time.Now(),
        };
        return database.WriteAsync(transaction => transaction.PutAsync($"ContentReports/{Secrets.NewId()}", report));
    }
}
