/*
 * Runs one set of query checks against both stores: each nested class hands its store to the
 * shared base, which inherits the tests to it. A test writes documents through the back end, then
 * queries them as a newly made reader and compares titles or ids with a list worked out in plain
 * C#. The expected order therefore depends on the seeding formulas, so a changed formula or title
 * changes what both sides must give.
 */
using Quillnest.Protocol;

namespace Quillnest.Tests.Backend;

/// <summary>Queries. Stories are indexed and news is not, and both must answer alike.</summary>
public abstract class QueryTests(Store store) : BackendTest(store)
{
    [Theory]
    [InlineData("Stories")]
    [InlineData("News")]
    public async Task Texts_are_ordered_by_the_Turkish_alphabet_and_matched_exactly(string collection)
    {
        // Listed in the expected order, which both ordering assertions rely on: "Cuma" before
        // "Çay", and "Irmak" and "ışık" before "İğne" and "iz".
        string[] titles =
        [
            "1 Gün", "Ay", "Ay Işığı", "ayna", "Cuma", "Çay", "Hâl", "Halat", "Irmak", "ışık", "İğne", "iz", "Su", "Şal", "Zar",
        ];
        // As 7 and 15 share no factor, the ids are a shuffle of 0 to 14, so an answer in id order
        // would fail.
        await Backend.PutManyAsync(titles.Select((title, i) => ($"{collection}/{i * 7 % 15}", Json($"{{'title':'{title}'}}"))));
        // Without a title this document must be missing from the ordered answers, which hold just
        // the 15 titles.
        await Backend.PutAsync($"{collection}/untitled", []);
        var reader = await Backend.NewReaderAsync();

        async Task<IEnumerable<object?>> Titles(QueryRequest query) =>
            (await reader.QueryAsync(query)).Select(d => d.Fields["title"]);

        Assert.Equal(titles, await Titles(new(collection, OrderBy: [new("title")])));
        Assert.Equal(Enumerable.Reverse(titles), await Titles(new(collection, OrderBy: [new("title", Descending: true)])));
        Assert.Empty(await Titles(new(collection, [new("title", Filter.EqualTo, "ay")])));
    }

    [Theory]
    [InlineData("Stories")]
    [InlineData("News")]
    public async Task Paging_gives_every_match_once_and_in_order_for_any_filter(string collection)
    {
        // Multiplying by 37 modulo 60 gives 60 distinct ids out of insertion order, while the
        // small moduli leave many ties for the id to settle.
        var all = Enumerable.Range(0, 60)
            .Select(i => (Id: $"s{i * 37 % 60:00}", Priority: i % 3, Views: (i % 7) - 2, Published: i % 5 != 0,
                Tags: new[] { $"t{i % 2}", $"u{i % 4}" }))
            .ToList();
        await Backend.PutManyAsync(all.Select(s => ($"{collection}/{s.Id}", new Fields
        {
            ["priority"] = s.Priority == 1 ? 0.5 : (object)s.Priority,
            ["viewCount"] = s.Views,
            ["isPublished"] = s.Published,
            ["tags"] = s.Tags,
        })));
        var reader = await Backend.NewReaderAsync();
        var published = new Filter("isPublished", Filter.EqualTo, true);

        // Pages by seven, passing the last document found as the cursor; it is null for the first
        // page, and an empty page ends the loop.
        async Task<List<string>> PagesOf(Filter[] where, params Ordering[] order)
        {
            var found = new List<Document>();
            while (await reader.QueryAsync(new(collection, where, order, 7, found.LastOrDefault())) is { Count: > 0 } page)
                found.AddRange(page);
            return found.ConvertAll(document => document.Id);
        }

        Assert.Equal(all.Select(s => s.Id).Order(), await PagesOf([]));
        // Equal views fall back to the id, in the direction of the last ordering.
        Assert.Equal(
            all.Where(s => s.Published).OrderByDescending(s => s.Views).ThenByDescending(s => s.Id).Select(s => s.Id),
            await PagesOf([published], new Ordering("viewCount", Descending: true)));
        Assert.Equal(
            all.Where(s => s.Published && s.Tags[0] == "t1")
                .OrderBy(s => s.Priority).ThenByDescending(s => s.Views).ThenByDescending(s => s.Id).Select(s => s.Id),
            await PagesOf(
                [published, new("tags", Filter.ArrayContains, "t1")], new("priority"), new("viewCount", Descending: true)));
        // Where i % 4 is 0 a document has both t0 and u0, yet must come once; only u3 documents,
        // tagged t1, match nothing.
        Assert.Equal(
            all.Where(s => s.Tags[1] != "u3").OrderBy(s => s.Views).ThenBy(s => s.Id).Select(s => s.Id),
            await PagesOf([new("tags", Filter.ArrayContainsAny, new[] { "t0", "u0", "u1" })], new Ordering("viewCount")));
    }

    [Theory]
    [InlineData("Posts")]
    [InlineData("News")]
    public async Task Cursors_work_after_their_documents_have_been_deleted_or_moved(string collection)
    {
        // Halving makes the dates 0, 1, 1, 2, 2, 3, so newest first with ids breaking ties reads
        // 654321.
        await Backend.PutManyAsync(Enumerable.Range(1, 6).Select(i =>
            ($"{collection}/{i}", new Fields { ["RepliedPostId"] = "p", ["Date"] = new Timestamp(i / 2) })));
        var reader = await Backend.NewReaderAsync();
        var replies = new QueryRequest(collection, [new("RepliedPostId", Filter.EqualTo, "p")], [new("Date", Descending: true)]);
        // Taken before the changes below, so these cursors keep the old dates: 2 for document 5
        // and 1 for document 2.
        var cursors = (await reader.QueryAsync(replies)).ToDictionary(document => document.Id);
        await Backend.DeleteAsync($"{collection}/5");
        await Backend.MergeAsync($"{collection}/2", new() { ["Date"] = new Timestamp(9) });

        async Task<string> Ids(QueryRequest query) =>
            string.Concat((await reader.QueryAsync(query)).Select(document => document.Id));

        Assert.Equal("26431", await Ids(replies));
        Assert.Equal("431", await Ids(replies with { StartAfter = cursors["5"] }));
        Assert.Equal("26", await Ids(replies with { EndBefore = cursors["5"] }));
        // Document 2 now sorts first, but its cursor still marks date 1, which leaves 4 and 3
        // between the two.
        Assert.Equal("43", await Ids(replies with { StartAfter = cursors["5"], EndBefore = cursors["2"] }));
        Assert.Equal("6", await Ids(replies with { OrderBy = [new("Date")], StartAfter = cursors["5"], Limit = 1 }));
    }

    [Fact]
    public async Task A_collection_larger_than_one_batch_is_read_to_its_end_and_long_titles_can_be_stored()
    {
        await Backend.PutManyAsync(Enumerable.Range(0, 1100).Select(i => ($"News/{i:0000}", Json($"{{'SortIndex':{i}}}"))));
        // These 3000 different characters take three bytes each in UTF-8, 9000 in all.
        await Backend.PutAsync(
            "Stories/long", new() { ["title"] = string.Concat(Enumerable.Range(0, 3000).Select(i => (char)(0x4E00 + (i * 7)))) });
        var reader = await Backend.NewReaderAsync();

        var newest = await reader.QueryAsync(new("News", OrderBy: [new("SortIndex", Descending: true)], Limit: 2));

        // The two highest indexes were written last, so a read that stopped early would miss them.
        Assert.Equal(["1099", "1098"], newest.Select(document => document.Id));
        Assert.Single(await reader.QueryAsync(new("Stories", OrderBy: [new("title")])));
    }

    public sealed class OnSqlite() : QueryTests(Store.Sqlite);

    public sealed class OnPostgres() : QueryTests(Store.Postgres);
}
