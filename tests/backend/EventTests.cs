using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Listening to documents.</summary>
public abstract class EventTests(Store store) : BackendTest(store)
{
    [Fact]
    public async Task A_listener_hears_the_current_state_and_then_each_change_of_its_document()
    {
        var reader = await Backend.NewReaderAsync();
        var path = $"{reader.UserPath}/AdData/AdCooldown";
        using var listener = await TestListener.OpenAsync(reader, path);
        Assert.False(listener.Opening[0].Exists);

        await reader.MergeAsync(reader.UserPath, Json("{'Avatar':'elsewhere'}"));
        await reader.MergeAsync(path, Json("{'text':'bir\\n\\ndata: iki'}"));
        AssertJson("{'text':'bir\\n\\ndata: iki'}", (await listener.NextDocumentAsync()).Fields);

        await reader.WriteAsync(WriteOps.Delete, path);
        Assert.False((await listener.NextDocumentAsync()).Exists);
    }

    [Fact]
    public async Task Listening_gives_away_nothing_that_reading_does_not()
    {
        var (me, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        using var listener = await TestListener.OpenAsync(me, other.UserPath);

        await other.AddGemsAsync(5);
        await other.MergeAsync(other.UserPath, Json("{'Avatar':'AV1002'}"));

        Assert.Equal("AV1002", (await listener.NextDocumentAsync()).Fields["Avatar"]);
        Assert.Equal(403, await StatusOf(TestListener.OpenAsync(me, $"{other.UserPath}/StoryData/ay")));
        Assert.Equal(403, await StatusOf(TestListener.OpenAsync(me, $"_accounts/{other.Uid}")));
        Assert.Equal(401, await StatusOf(TestListener.OpenAsync(Stranger)));
    }

    [Fact]
    public async Task A_listener_that_stops_reading_holds_nobody_up_and_has_nothing_queued_for_it()
    {
        const int Changes = 80;
        var reader = await Backend.NewReaderAsync();
        using var stalled = await TestListener.OpenAsync(reader, "News/big");
        using var prompt = await TestListener.OpenAsync(reader, "News/big");
        var filling = new string('x', 500_000);

        for (long n = 1; n <= Changes; n++)
        {
            await Backend.PutAsync("News/big", new() { ["n"] = n, ["filling"] = filling });
            Assert.Equal(n, (await prompt.NextDocumentAsync()).Fields["n"]);
        }

        // It gets what the sockets held and then the latest state, unless it has been dropped by now.
        var heard = 1;
        await Record.ExceptionAsync(async () =>
        {
            while ((await stalled.NextDocumentAsync()).Fields["n"] is not (long)Changes) heard++;
        });
        Assert.InRange(heard, 1, Changes / 2);
    }

    public sealed class OnSqlite() : EventTests(Store.Sqlite);

    public sealed class OnPostgres() : EventTests(Store.Postgres);
}
