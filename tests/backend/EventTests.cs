/*
 * Tests the stream through which a reader listens to documents: what arrives on opening and on
 * change, what is withheld, and how many streams an account may hold. The tests are written once
 * in the abstract class and run on each store through the nested classes. Typically a test opens a
 * TestListener, makes changes, and awaits the next document, so an event that should not have been
 * sent shows up as a wrong document. The limit tests restart the back end with their limit before
 * they open a stream.
 */
using Quillnest.Backend;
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

        // This changes the parent document, which isn't listened to; an event for it would be
        // taken for the cooldown's below.
        await reader.MergeAsync(reader.UserPath, Json("{'Avatar':'elsewhere'}"));
        // An empty line and a line that begins with "data:" resemble the framing of server-sent
        // events, so the text has to come back as one unbroken value.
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

        // The gems change the same document but are not for others to see. An event for them could
        // arrive first, without the new avatar.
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
        // Together 80 versions of 500,000 characters make 40 million, meant to be far more than
        // the sockets take in for a listener that doesn't read.
        const int Changes = 80;
        var reader = await Backend.NewReaderAsync();
        using var stalled = await TestListener.OpenAsync(reader, "News/big");
        using var prompt = await TestListener.OpenAsync(reader, "News/big");
        var filling = new string('x', 500_000);

        for (long n = 1; n <= Changes; n++)
        {
            await Backend.PutAsync("News/big", new() { ["n"] = n, ["filling"] = filling });
            // Waiting for the prompt listener after each change shows that the stalled one delays
            // neither the write nor the delivery.
            Assert.Equal(n, (await prompt.NextDocumentAsync()).Fields["n"]);
        }

        // It gets what the sockets held and then the latest state, unless it has been dropped by now.
        var heard = 1;
        await Record.ExceptionAsync(async () =>
        {
            while ((await stalled.NextDocumentAsync()).Fields["n"] is not (long)Changes) heard++;
        });
        // The count starts at 1 for the last version: reading 1, 2, 3 and then 80 gives 4. Were
        // each version queued, it would be 80.
        Assert.InRange(heard, 1, Changes / 2);
    }

    [Fact]
    public async Task A_stream_of_many_documents_sends_each_one_as_it_opens_and_again_as_it_changes()
    {
        var reader = await Backend.NewReaderAsync();
        var paths = Enumerable.Range(0, 8).Select(n => $"{reader.UserPath}/Notes/n{n}").ToArray();
        Fields Note(long n) => new() { ["n"] = n, ["filling"] = new string('x', 100_000) };
        await Backend.PutManyAsync(paths.Select(path => (path, Note(0))));

        using var listener = await TestListener.OpenAsync(reader, paths);
        Assert.All(listener.Opening, opening => Assert.Equal(0L, opening.Fields["n"]));
        await Backend.PutManyAsync(paths.Select(path => (path, Note(1))));
        // Eight changes must arrive, one for each path; their order is left open, as all carry the
        // same n.
        foreach (var _ in paths) Assert.Equal(1L, (await listener.NextDocumentAsync()).Fields["n"]);
    }

    [Fact]
    public async Task An_account_holds_only_so_many_streams_over_all_its_sessions_and_an_ended_one_frees_its_place()
    {
        var (phone, other) = (await Backend.NewWriterAsync("ece"), await Backend.NewReaderAsync());
        // A second session of the same account, so that both draw on one allowance.
        var laptop = await SignInAgainAsync(phone);
        await LimitStreamsAsync(2);

        using var onPhone = await TestListener.OpenAsync(phone);
        using var onLaptop = await TestListener.OpenAsync(laptop);
        Assert.Equal(ErrorCodes.LimitReached, await CodeOf(TestListener.OpenAsync(laptop)));
        Assert.Equal(409, await StatusOf(TestListener.OpenAsync(phone)));
        using (await TestListener.OpenAsync(other))
        {
            // Another account has places of its own.
        }

        await phone.PostAsync<Empty>(Routes.SignOut, new Empty());
        // The stream is read to its end before the laptop asks again, because the place is freed
        // by the stream's ending. The laptop's first stream stays open, so the new one is the
        // second of two.
        await onPhone.NextAsync<Empty>(EventStream.SignedOut);
        Assert.False(await onPhone.MoveAsync());
        using var again = await TestListener.OpenAsync(laptop);
    }

    [Fact]
    public async Task Streams_opened_at_once_cannot_pass_the_limit_together()
    {
        const int Limit = 3;
        var phone = await Backend.NewWriterAsync("ece");
        var laptop = await SignInAgainAsync(phone);
        await LimitStreamsAsync(Limit);

        // Six openings from each session race for three places. A back end that counted first and
        // took the place later would let more than three through.
        var opened = await Task.WhenAll(Enumerable.Range(0, 12).Select(n => TryOpenAsync(n % 2 == 0 ? phone : laptop)));
        // Disposed before the checks, so that a failed one leaves no stream open.
        foreach (var (listener, _) in opened) listener?.Dispose();

        Assert.Equal(Limit, opened.Count(stream => stream.Listener is not null));
        Assert.All(opened.Where(stream => stream.Listener is null), stream => Assert.Equal(ErrorCodes.LimitReached, stream.Code));
    }

    /// <summary>
    /// Turns a refusal into a value so that WhenAll returns all the outcomes; any other exception
    /// still fails the test.
    /// </summary>
    private static async Task<(TestListener? Listener, string? Code)> TryOpenAsync(TestReader reader)
    {
        try
        {
            return (await TestListener.OpenAsync(reader), null);
        }
        catch (Refusal refusal)
        {
            return (null, refusal.Code);
        }
    }

    /// <summary>
    /// Works only for a reader registered with the test password under an address made from the
    /// username.
    /// </summary>
    private async Task<TestReader> SignInAgainAsync(TestReader reader)
    {
        var session = await Stranger.PostAsync<SessionReply>(
            Routes.SignIn, new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
        return new TestReader(Backend.BaseAddress, session.Uid, session.Token);
    }

    // The limits are off for an embedded back end.
    private Task LimitStreamsAsync(int perAccount) =>
        Backend.RestartAsync(options => options with { Embedded = false, Limits = new() { StreamsPerAccount = perAccount } });

    public sealed class OnSqlite() : EventTests(Store.Sqlite);

    public sealed class OnPostgres() : EventTests(Store.Postgres);
}
