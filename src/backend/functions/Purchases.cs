using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Functions;

/// <summary>Sells chapters and choices: the charge and the record of what it bought are one transaction.</summary>
internal sealed class Purchases(Database database, ScenarioPrices prices)
{
    public async Task<IReadOnlyList<long>> PricesAsync(Arguments arguments)
    {
        var lineId = arguments.LineId;
        // A text chapter has no choices, and its file is no scenario to read them from.
        StoryKind.Interactive.Require(await database.GetAsync(Paths.Story(arguments.StoryId)));
        var chapter = await database.GetAsync(Paths.Chapter(arguments.StoryId, arguments.Chapter)) ?? throw NoSuchChapter();
        return prices.Of(chapter.Text("scenarioUrl"), lineId);
    }

    public Task BuyChapterAsync(string uid, StoryKind kind, Arguments arguments) => database.WriteAsync(async transaction =>
    {
        var (storyId, number) = (arguments.StoryId, arguments.Chapter);
        var story = await kind.RequireStoryAsync(transaction, storyId);
        var chapter = await transaction.PeekAsync(Paths.Chapter(storyId, number)) ?? throw NoSuchChapter();
        var progress = kind.ProgressPath(uid, storyId);
        var record = await transaction.GetAsync(progress);
        var owned = record.Number(kind.LastPurchasedField) ?? 1;
        var free = chapter.Flag("isFree");
        // The number covers every chapter up to it, so a free chapter further on must not move it past paid ones.
        if (number <= owned || (free && number > owned + 1)) return;
        var price = free ? 0 : story.Number("episodeCost") ?? 0;

        // Whoever has read up to a chapter may buy it, also when the one before has stopped being free since.
        var reached = number <= record.Number(kind.ReachedField);
        if (price > 0 && !reached && await FollowsUnpaidChapterAsync(transaction, storyId, number, owned))
            throw Refusal.Forbidden("The chapter before this one has to be bought first.");

        await ChargeAsync(transaction, uid, price);
        await transaction.MergeAsync(progress, new() { [kind.LastPurchasedField] = number });
    });

    public async Task BuyOptionAsync(string uid, Arguments arguments)
    {
        var (index, lineId) = (arguments.OptionIndex, arguments.LineId);
        var offered = await PricesAsync(arguments);
        if (index >= offered.Count) throw Refusal.NotFound("The line has no such option.");
        if (offered[(int)index] == 0) return;
        var episode = $"{StoryKind.Interactive.ProgressPath(uid, arguments.StoryId)}/EpisodeData/{arguments.Chapter}";
        await database.WriteAsync(async transaction =>
        {
            var bought = (await transaction.GetAsync(episode)).Map("PurchasedOptions").List(lineId);
            if (bought.Contains(index)) return;
            await ChargeAsync(transaction, uid, offered[(int)index]);
            await transaction.MergeAsync(episode, new()
            {
                // The app finds an episode's record by this field, also when the purchase is what creates the record.
                ["EpisodeId"] = arguments.Chapter,
                ["PurchasedOptions"] = new FieldMap { [lineId] = bought.Append(index).ToList() },
            });
        });
    }

    // The app offers the chapter after a free one whatever lies before that, and never shows an unpublished one.
    private static async Task<bool> FollowsUnpaidChapterAsync(Transaction transaction, string storyId, long number, long owned)
    {
        for (var earlier = number - 1; earlier > owned; earlier--)
        {
            var chapter = await transaction.PeekAsync(Paths.Chapter(storyId, earlier));
            if (chapter.Flag("isFree")) return false;
            if (chapter.Flag("isPublished")) return true;
        }

        return false;
    }

    private static async Task ChargeAsync(Transaction transaction, string uid, long price)
    {
        if (price <= 0) return;
        var balance = (await transaction.GetAsync(Paths.User(uid))).Map("UserCurrencies").Number("ZentraGems") ?? 0;
        if (balance < price) throw Refusal.Conflict(ErrorCodes.NotEnoughGems, "The balance does not cover the price.");
        await transaction.MergeAsync(
            Paths.User(uid), new() { ["UserCurrencies"] = new FieldMap { ["ZentraGems"] = balance - price } });
    }

    private static Refusal NoSuchChapter() => Refusal.NotFound("There is no such chapter.");
}
