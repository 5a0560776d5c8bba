using Quillnest.Backend;
using Quillnest.Protocol;

namespace Quillnest.Tests.Backend;

/// <summary>
/// A body is decoded within a budget of values, so that a megabyte of <c>{}</c> holds no more than a megabyte of text;
/// documents stored before the budget are still read.
/// </summary>
public sealed class ValueBudgetTests : BackendTest
{
    private const int Budget = ValueBudget.DocumentValues;

    /// <summary>A list of that many empty maps: about 3 bytes each as JSON, and a map of a hundred bytes each decoded.</summary>
    private static string EmptyMaps(int count) => "[" + string.Join(",", Enumerable.Repeat("{}", count)) + "]";

    [Fact]
    public async Task A_body_beyond_the_budget_is_refused_as_it_is_decoded()
    {
        var reader = await Backend.NewReaderAsync();
        var notes = $"{reader.UserPath}/Notes";
        var maps = EmptyMaps(340_000);
        // Three values a filter: the filters small but many.
        var zero = "[\"L\",\"==\",0]";
        // Cut short after the value beyond the budget: only a decoding that counts as it reads sees the budget first.
        var cut = EmptyMaps(Budget + 1)[..^1] + ",{\"a\":";
        (string Route, string Body)[] requests =
        [
            (Routes.Write, $"{{\"op\":\"set\",\"path\":\"{notes}/a\",\"fields\":{{\"L\":{maps}}}}}"),
            (Routes.Query, $"{{\"collection\":\"{notes}\",\"where\":[[\"L\",\"==\",{maps}]]}}"),
            (Routes.Query, $"{{\"collection\":\"{notes}\",\"where\":[{string.Join(",", Enumerable.Repeat(zero, 7000))}]}}"),
            (Routes.Functions + "likeStory", $"{{\"storyId\":{maps}}}"),
            (Routes.Write, $"{{\"op\":\"set\",\"path\":\"{notes}/a\",\"fields\":{{\"L\":{cut}"),
        ];

        foreach (var (route, body) in requests)
        {
            var refusal = await Assert.ThrowsAsync<Refusal>(() => reader.SendAsync(route, new StringContent(body)));
            Assert.Equal((route, 400, $"A body holds at most {Budget} values: every map entry and list item counts one."),
                (route, refusal.Status, refusal.Message));
            // Without a token, before the body is read at all.
            var stranger = await Assert.ThrowsAsync<Refusal>(() => Stranger.SendAsync(route, new StringContent(body)));
            Assert.Equal((route, 401), (route, stranger.Status));
        }
        Assert.Empty(await Backend.ListAsync(notes));
    }

    [Fact]
    public async Task A_document_may_hold_as_many_values_as_the_budget_and_no_write_takes_it_beyond()
    {
        var reader = await Backend.NewReaderAsync();
        var path = $"{reader.UserPath}/Notes/a";
        // One entry and the items of its list.
        var full = new Fields { ["L"] = Enumerable.Range(0, Budget - 1).Select(i => (object?)(long)i).ToList() };

        await reader.WriteAsync(WriteOps.Set, path, full);

        Assert.Equal(
            (413, ErrorCodes.TooLarge),
            await StatusAndCodeOf(reader.MergeAsync(path, new() { ["more"] = 1 })));
        Assert.Equal(
            400, await StatusOf(reader.WriteAsync(WriteOps.Set, path, new() { ["L"] = full["L"], ["more"] = 1 })));
        Assert.Equal(ValueCodec.Encode(full), ValueCodec.Encode((await reader.GetAsync(path)).Fields));
    }

    [Fact]
    public async Task A_document_stored_beyond_the_budget_is_still_read_and_found()
    {
        var reader = await Backend.NewReaderAsync();
        var notes = $"{reader.UserPath}/Notes";
        var old = Json($"{{'L':{EmptyMaps(3 * Budget)},'rank':1}}");
        await Backend.PutAsync($"{notes}/old", old);
        await Backend.PutAsync($"{notes}/new", new() { ["rank"] = 2 });

        var read = await reader.GetAsync($"{notes}/old");
        var found = await reader.QueryAsync(new(notes, OrderBy: [new Ordering("rank")]));

        Assert.Equal(ValueCodec.Encode(old), ValueCodec.Encode(read.Fields));
        Assert.Equal(["old", "new"], found.Select(document => document.Id));
        Assert.Equal(ValueCodec.Encode(old), ValueCodec.Encode(found[0].Fields));
    }

    public enum Route
    {
        /// <summary>A function that adds to the caller's user document.</summary>
        Function,

        /// <summary>The profile form, over a document near the budget.</summary>
        Form,

        /// <summary>The profile form, with more values than the budget.</summary>
        LargeForm,
    }

    [Theory]
    [InlineData(Route.Function, 413)]
    [InlineData(Route.Form, 413)]
    [InlineData(Route.LargeForm, 400)]
    public async Task Every_route_that_writes_is_held_to_the_budget_and_a_refused_write_stores_nothing(Route route, int status)
    {
        var reader = await Backend.NewReaderAsync();
        await Backend.PublishAsync("Stories/ay", Json("{'type':'interactive'}"));
        var path = route == Route.Function ? reader.UserPath : $"{reader.UserPath}/Profile/Web";
        // As many values as the budget: the filler's entry and its items, and the user document's own fields.
        var fields = route == Route.Function ? reader.NewUserFields : [];
        fields["Filler"] = Enumerable.Repeat((object?)0L, Budget - 1 - fields.Count).ToList();
        if (route != Route.LargeForm) await Backend.PutAsync(path, fields);
        var before = await Backend.GetAsync(path);

        Task written = route switch
        {
            Route.Function => reader.CallAsync("addReadStory", new() { ["storyId"] = "ay" }),
            Route.Form => reader.SendAsync(Routes.WebApi + "user", Form("avatarId", "1")),
            _ => reader.SendAsync(Routes.WebApi + "user", Form("favouriteTagId", string.Join(',', Enumerable.Repeat(3, Budget)))),
        };

        Assert.Equal(status, await StatusOf(written));
        Assert.Equal(ValueCodec.Encode(before), ValueCodec.Encode(await Backend.GetAsync(path)));
    }

    private static MultipartFormDataContent Form(string name, string value) => new() { { new StringContent(value), name } };

    private static async Task<(int, string)> StatusAndCodeOf(Task request)
    {
        var refusal = await Assert.ThrowsAsync<Refusal>(() => request);
        return (refusal.Status, refusal.Code);
    }
}
