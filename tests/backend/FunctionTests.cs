/*
 * Tests the functions that sell chapters and choices, toggle likes, list read stories and take
 * reports. Each test starts with an interactive story, ay, and a text story, su, whose six
 * chapters share one scenario file; a paid chapter costs 10 gems and only the sixth is marked
 * free. Tests call a function by name through a reader, then compare the answer with what was
 * stored: the balance, the purchase record or the counter. Several send the same call many times
 * at once to show that it takes effect only once.
 */
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>The callable functions.</summary>
public abstract class FunctionTests(Store store) : BackendTest(store)
{
    /// <summary>
    /// The prices of B12 read as 0, 15, 0, 0. The first option has no cost, " G15 " is trimmed to
    /// 15, 50 lacks the G and -5 is negative, so those two are free. The second B12 is ignored, or
    /// 99 would appear.
    /// </summary>
    private const string Scenario = """
        <episode><scene>
          <dialogue line_id="B12"><op_count>4</op_count><op_2_cost> G15 </op_2_cost>
              <op_3_cost>50</op_3_cost><op_4_cost>G-5</op_4_cost></dialogue>
          <dialogue line_id="B12"><op_count>1</op_count><op_1_cost>G99</op_1_cost></dialogue>
        </scene></episode>
        """;

    public override async ValueTask InitializeAsync()
    {
        await base.InitializeAsync();
        var scenario = Backend.AddFile("ay/bölüm 1.xml", Scenario);
        await Backend.PublishAsync("Stories/ay", Json("{'type':'interactive','episodeCost':10}"));
        await Backend.PublishAsync("Stories/su", Json("{'type':'text','episodeCost':10}"));
        await Backend.PutManyAsync(
            from story in new[] { "ay", "su" }
            from n in Enumerable.Range(1, 6)
            select ($"Stories/{story}/Chapters/{n}",
                new Fields { ["isFree"] = n == 6, ["scenarioUrl"] = scenario }));
    }

    [Theory]
    [InlineData("purchaseInteractiveChapter", "ay", "StoryData", "LastPurchasedEpisode")]
    [InlineData("purchaseInteractiveChapterById", "ay", "StoryData", "LastPurchasedEpisode")]
    [InlineData("purchaseTextStoryEpisode", "su", "TextStoryData", "LastPurchasedChapter")]
    public async Task A_chapter_is_charged_only_when_it_is_paid_unowned_and_affordable(
        string function, string story, string records, string field)
    {
        // The steps share one balance, so their order matters: 25 falls to 15 with chapter 2 and
        // to 5 with chapter 3, asking for 2 again is free, and 4 can't be paid. Chapter 1 costs
        // nothing though it isn't marked free, and free chapters leave no record. The number may
        // come as text or as a number.
        var reader = await ReaderWithAsync(gems: 25);
        (object Chapter, int Status, long Gems, long? Last)[] steps =
        [
            ("1", 200, 25, null), ("6", 200, 25, null), ("2", 200, 15, 2), (3, 200, 5, 3), ("2", 200, 5, 3),
            (4, 409, 5, 3), (7, 404, 5, 3), ("two", 400, 5, 3),
        ];

        foreach (var step in steps)
        {
            var status = await StatusOf(reader.CallAsync(function, new() { ["storyId"] = story, ["chapterId"] = step.Chapter }));
            var last = (long?)await Backend.FieldAsync($"{reader.UserPath}/{records}/{story}", field);
            Assert.Equal(step, (step.Chapter, status, await GemsOf(reader), last));
        }
    }

    /// <summary>
    /// The nearest published chapter before the fourth decides: the sale goes through if that one
    /// is free or is the first. In "paid draft" the third is passed over and the paid second gives
    /// 403; in "draft draft" the first remains and gives 200. A reader whose LastUnlockedChapter is
    /// already 4 may buy in any case.
    /// </summary>
    [Theory]
    [InlineData("paid paid", 1, 403)]
    [InlineData("paid draft", 1, 403)]
    [InlineData("free paid", 1, 403)]
    [InlineData("paid free", 1, 200)]
    [InlineData("free draft", 1, 200)]
    [InlineData("draft draft", 1, 200)]
    [InlineData("paid paid", 4, 200)]
    public async Task The_fourth_chapter_is_sold_only_where_the_app_offers_it(string secondAndThird, int reached, int status)
    {
        var reader = await ReaderWithAsync(gems: 50);
        foreach (var (n, state) in secondAndThird.Split(' ').Index())
        {
            // The states describe chapters 2 and 3, so index 0 becomes chapter 2.
            await Backend.PutAsync(
                $"Stories/su/Chapters/{n + 2}", new() { ["isFree"] = state == "free", ["isPublished"] = state != "draft" });
        }
        await reader.MergeAsync($"{reader.UserPath}/TextStoryData/su", new() { ["LastUnlockedChapter"] = reached });

        var answer = await StatusOf(reader.CallAsync("purchaseTextStoryEpisode", Json("{'storyId':'su','chapterId':4}")));

        // A sale takes 10 of the 50 gems; a refusal must leave them untouched.
        Assert.Equal((status, status == 200 ? 40 : 50), (answer, await GemsOf(reader)));
    }

    [Fact]
    public async Task Choices_cost_what_the_scenario_says_and_are_paid_for_once()
    {
        var reader = await ReaderWithAsync(gems: 15);
        // Options count from 0, so option 1 is the second, at 15 gems.
        Task<Fields> Call(string function, int option, string line = "B12") =>
            reader.CallAsync(
                function, new() { ["storyId"] = "ay", ["chapterId"] = "1", ["lineId"] = line, ["optionIndex"] = option });

        AssertJson("{'data':[0,15,0,0]}", await Call("optionPrices", 0));
        // A free option is accepted without being recorded: only option 1 appears in
        // PurchasedOptions below.
        await Call("purchaseOption", 0);
        // The balance covers one purchase, yet all five must succeed, so the other four have to be
        // recognised as already paid instead of refused for lack of gems.
        await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Call("purchaseOption", 1)));

        Assert.Equal(0, await GemsOf(reader));
        AssertJson(
            "{'EpisodeId':1,'PurchasedOptions':{'B12':[1]}}",
            await Backend.GetAsync($"{reader.UserPath}/StoryData/ay/EpisodeData/1"));
        // With four options, 4 is one past the last and isn't found, while a negative index is
        // malformed.
        Assert.Equal(404, await StatusOf(Call("purchaseOption", 4)));
        Assert.Equal(400, await StatusOf(Call("purchaseOption", -1)));
        // The quotes must be taken as part of the id. Read as a condition, the text would match
        // lines and return prices.
        Assert.Equal(404, await StatusOf(Call("optionPrices", 0, "B12' or '1'='1")));

        // Replaces the file under the same name; a price remembered from the earlier reading would
        // fail the next check.
        Backend.AddFile("ay/bölüm 1.xml", Scenario.Replace("G15", "G150"));
        AssertJson("{'data':[0,150,0,0]}", await Call("optionPrices", 0));

        // A text chapter has no choices to price, and its file is no fault of the content.
        await Backend.PutAsync("Stories/su/Chapters/7", new() { ["scenarioUrl"] = Backend.AddFile("su/7.txt", "Bir varmış.") });
        var asked = reader.CallAsync(
            "optionPrices", new() { ["storyId"] = "su", ["chapterId"] = "7", ["lineId"] = "B12", ["optionIndex"] = 0 });
        Assert.Equal(ErrorCodes.NotFound, await CodeOf(asked));
        Assert.DoesNotContain(Log.Lines, line => line.StartsWith("[Error]", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Fifty_purchases_at_once_neither_overdraw_nor_charge_twice()
    {
        // The 75 gems pay for seven of the ten stories and leave 5. Each story is asked for five
        // times, so 7 * 5 = 35 calls succeed, repeats included, and 3 * 5 = 15 are refused with
        // 409. Which seven win is left open.
        var reader = await ReaderWithAsync(gems: 75);
        var stories = Enumerable.Range(0, 10).Select(i => $"s{i}").ToList();
        await Backend.PutManyAsync(
            stories.SelectMany(id => new[] { ($"Stories/{id}", Json("{'episodeCost':10}")), ($"Stories/{id}/Chapters/2", []) }));

        var outcomes = await Task.WhenAll(Enumerable.Range(0, 50).Select(i =>
            StatusOf(reader.CallAsync(
                "purchaseInteractiveChapter", new() { ["storyId"] = stories[i % 10], ["chapterId"] = "2" }))));

        Assert.Equal(5, await GemsOf(reader));
        Assert.Equal(7, (await Backend.ListAsync($"{reader.UserPath}/StoryData")).Count);
        Assert.Equal((35, 15), (outcomes.Count(status => status == 200), outcomes.Count(status => status == 409)));
    }

    [Theory]
    [InlineData("likeStory", "ay", "su", "StoryData")]
    [InlineData("likeTextStory", "su", "ay", "TextStoryData")]
    public async Task A_like_toggles_for_the_caller_whatever_user_it_names(
        string function, string story, string otherKind, string records)
    {
        // The call names another user, but the like must be recorded for the caller; the named
        // user's records stay empty.
        var (reader, named) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());

        // The first call sets the like and the second takes it back, so favCount goes to 1 and
        // returns to 0. The status is the text 'true' both times.
        foreach (var (liked, count) in new[] { (true, 1L), (false, 0L) })
        {
            AssertJson(
                "{'status':'true'}", await reader.CallAsync(function, new() { ["storyId"] = story, ["userId"] = named.Uid }));
            Assert.Equal(liked, await Backend.FieldAsync($"{reader.UserPath}/{records}/{story}", "IsLiked"));
            Assert.Equal(count, await Backend.FieldAsync($"Stories/{story}", "favCount"));
        }
        Assert.Empty(await Backend.ListAsync($"{named.UserPath}/{records}"));
        Assert.Equal(404, await StatusOf(reader.CallAsync(function, new() { ["storyId"] = otherKind })));
        // A slash would make the id point at a chapter's document, so it is refused as malformed,
        // not looked up.
        Assert.Equal(400, await StatusOf(reader.CallAsync(function, new() { ["storyId"] = $"{story}/Chapters/1" })));
    }

    [Fact]
    public async Task Read_stories_are_listed_once_and_reports_are_kept_with_their_sender()
    {
        var reader = await Backend.NewReaderAsync();

        foreach (var story in new[] { "ay", "su", "ay" }) await reader.CallAsync("addReadStory", new() { ["storyId"] = story });
        await reader.CallAsync("reportUserCreatedContent", Json("{'contentId':'d1','reportDescription':'Uygunsuz'}"));
        // One character over the limit. The refused report must leave nothing behind, which
        // Assert.Single below checks.
        var tooLong = new string('a', TextLimits.Report + 1);
        Assert.Equal(413, await StatusOf(reader.CallAsync(
            "reportUserCreatedContent", new() { ["contentId"] = "d2", ["reportDescription"] = tooLong })));

        Assert.Equal(new List<object?> { "ay", "su" }, await Backend.FieldAsync(reader.UserPath, "StoriesRead"));
        // The call carried no user id, so the sender can only come from the session.
        Assert.Equal(reader.Uid, Assert.Single(await Backend.ListAsync("ContentReports")).Fields["UserId"]);
    }

    private async Task<TestReader> ReaderWithAsync(long gems)
    {
        var reader = await Backend.NewReaderAsync();
        await reader.AddGemsAsync(gems);
        return reader;
    }

    /// <summary>
    /// IsType fails on a missing balance, which therefore can't pass for 0.
    /// </summary>
    private async Task<long> GemsOf(TestReader reader) =>
        Assert.IsType<long>(await Backend.FieldAsync(reader.UserPath, "UserCurrencies", "ZentraGems"));

    public sealed class OnSqlite() : FunctionTests(Store.Sqlite);

    public sealed class OnPostgres() : FunctionTests(Store.Postgres);
}
