/*
 * Tests the database client's queue, retries, time limits, paging and listeners against a real
 * back end. Requests are often issued without awaiting, because their order in the queue is what
 * is being tested. Network answers, holds or fails chosen requests, and Time must be advanced by
 * hand for a retry or time limit to come due. Backend writes directly to the store, past the
 * client, to set up data or changes the client has not made itself.
 */
using System.Net;
using System.Text.Json;
using System.Threading.Channels;
using Quillnest.Platform.Cloud;
using Quillnest.Protocol;

namespace Quillnest.Tests.Platform;

public sealed class DatabaseClientTests : CloudTest
{
    [Fact]
    public async Task Unawaited_writes_apply_in_order_as_they_were_when_issued_and_a_read_sees_them()
    {
        // One instance is changed and reused for 40 writes, so each write has to take its own copy
        // when issued. If they shared it, last could come back as the text set after the loop. The
        // count reaches 40 only if no increment is lost or repeated.
        var fields = new Fields { ["count"] = new Increment(1) };
        for (var n = 1; n <= 40; n++)
        {
            fields["last"] = n;
            _ = Cloud.Db.Merge($"{Notes}/a", fields);
        }

        fields["last"] = "changed afterwards";
        var note = await Cloud.Db.Get($"{Notes}/a");

        // Whole numbers come back as long, whatever type was written.
        Assert.Equal([40L, 40L], [note.Fields["count"], note.Fields["last"]]);
    }

    [Fact]
    public async Task A_refused_write_names_its_reason_and_does_not_hold_up_the_next()
    {
        // Neither refusal is awaited until the Add behind them has succeeded, which proves that
        // the queue moved on.
        var missing = Cloud.Db.Update($"{Notes}/missing", new() { ["x"] = 1 });
        var foreign = Cloud.Db.Set("Users/somebody/Notes/a", new() { ["x"] = 1 });
        var id = await Cloud.Db.Add(Notes, new() { ["x"] = 1 });

        Assert.Equal([ErrorCodes.NotFound, ErrorCodes.Forbidden], [await FailureOf(missing), await FailureOf(foreign)]);
        Assert.True((await Cloud.Db.Get($"{Notes}/{id}")).Exists);
    }

    [Theory]
    [InlineData(HttpStatusCode.TooManyRequests, ErrorCodes.TooManyRequests)]
    [InlineData(HttpStatusCode.ServiceUnavailable, ErrorCodes.Busy)]
    public async Task A_request_that_the_back_end_has_no_room_for_is_sent_again_after_the_wait_it_asks_for(
        HttpStatusCode status, string code)
    {
        // The leading 2 limits this answer to two requests, so the third reaches the back end:
        // three are counted in all.
        using var refusals = Network.Answer(2, status, Refused(code, 1), Routes.Write, "Notes/a");

        var write = Cloud.Db.Set($"{Notes}/a", new() { ["x"] = 1L });
        // The wait before a retry runs on the manual clock, so awaiting the write alone would
        // never end.
        await RunClockUntil(write);

        await write;
        Assert.Equal(3, Network.Count(Routes.Write, "Notes/a"));
        Assert.Equal(1L, (await Cloud.Db.Get($"{Notes}/a")).Fields["x"]);
    }

    /// <summary>
    /// In one case the wait asked for, 60, is too long; in the other no wait is given. The clock is
    /// not advanced here, so the failure has to arrive at once.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.TooManyRequests, ErrorCodes.TooManyRequests, 60)]
    [InlineData(HttpStatusCode.ServiceUnavailable, ErrorCodes.Unavailable, null)]
    public async Task A_refusal_that_a_short_wait_cannot_mend_is_not_sent_again(HttpStatusCode status, string code, int? wait)
    {
        using var refusal = Network.Answer(1, status, Refused(code, wait), Routes.Write, "Notes/a");

        Assert.Equal(code, await FailureOf(Cloud.Db.Set($"{Notes}/a", new() { ["x"] = 1L })));
        Assert.Equal(1, Network.Count(Routes.Write, "Notes/a"));
    }

    [Fact]
    public async Task A_query_pages_on_from_a_cursor_that_has_been_deleted()
    {
        // Ranks 4 to 0 become 5 to 1 January, so descending order is a, b, c, d, e. The tag z
        // keeps c out of the query, and the first page is a and b.
        foreach (var (id, rank, tag) in new[] { ("a", 4, "x"), ("b", 3, "y"), ("c", 2, "z"), ("d", 1, "x"), ("e", 0, "y") })
        {
            await Cloud.Db.Set($"{Notes}/{id}", new() { ["at"] = new DateTime(2026, 1, 1 + rank), ["tags"] = new[] { tag } });
        }

        var query = Cloud.Db.From(Notes).WhereContainsAny("tags", ["x", "y"]).OrderBy("at", descending: true).Limit(2);
        var first = await query.Get();
        // The cursor's document is gone from the store, so paging must work from the values in the
        // snapshot: d and e follow it, a precedes it.
        await Cloud.Db.Delete($"{Notes}/b");

        Assert.Equal(["a", "b"], first.Select(note => note.Id));
        Assert.Equal(["d", "e"], (await query.StartAfter(first[^1]).Get()).Select(note => note.Id));
        Assert.Equal(["a"], (await query.EndBefore(first[^1]).Get()).Select(note => note.Id));
    }

    [Fact]
    public async Task A_query_pages_on_from_a_document_stored_beyond_the_budget_of_a_body()
    {
        // As a build from before the budget could store it.
        var large = Enumerable.Range(0, ValueBudget.DocumentValues + 1).Select(i => (object?)(long)i).ToList();
        // One value more than DocumentValues. It is stored through Backend, and the query must
        // both return it whole and accept it as a cursor.
        await Backend.PutAsync($"{Notes}/a", new() { ["rank"] = 1, ["L"] = large });
        await Backend.PutAsync($"{Notes}/b", new() { ["rank"] = 2 });

        var query = Cloud.Db.From(Notes).OrderBy("rank").Limit(1);
        var first = await query.Get();

        Assert.Equal(large.Count, Assert.IsType<List<object?>>(Assert.Single(first).Fields["L"]).Count);
        Assert.Equal(["b"], (await query.StartAfter(first[0]).Get()).Select(note => note.Id));
    }

    [Fact]
    public async Task A_silent_back_end_fails_the_whole_queue_after_ten_seconds()
    {
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // network's callback.
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var silence = Network.HoldWhen(_ =>
        {
            reached.TrySetResult();
            return true;
        });
        Task[] requests = [Cloud.Db.Set($"{Notes}/a", []), Cloud.Db.Set($"{Notes}/b", []), Cloud.Db.Get($"{Notes}/a")];
        // Without this wait the clock could be advanced before the first request had gone out and
        // its time limit had begun.
        await reached.Task;

        // At 9.9 s all three are still in flight; the last 0.1 s completes the ten and fails them
        // together, including those queued behind the first.
        Time.Advance(TimeSpan.FromSeconds(9.9));
        Assert.Equal(3, Cloud.InFlight);
        Time.Advance(TimeSpan.FromSeconds(0.1));

        foreach (var request in requests) Assert.Equal(CloudException.TimedOut, await FailureOf(request));
        Assert.Equal(0, Cloud.InFlight);
        // Lifting the hold lets a new write through, so the time-out has not left the queue
        // broken.
        silence.Dispose();
        await Cloud.Db.Set($"{Notes}/c", []);
    }

    [Fact]
    public async Task A_slow_queue_that_keeps_moving_never_times_out()
    {
        // Returning false holds nothing; the callback only moves the clock. Eight writes at 6 s
        // each take 48 s, well over ten, but no single one does, so the limit has to start afresh
        // as the queue advances.
        using var slowness = Network.HoldWhen(_ =>
        {
            Time.Advance(TimeSpan.FromSeconds(6));
            return false;
        });

        await Task.WhenAll(Enumerable.Range(0, 8).Select(n => Cloud.Db.Set($"{Notes}/{n}", [])));
        Assert.Equal(8, (await Backend.ListAsync(Notes)).Count);
    }

    /// <summary>
    /// The 401 matters most: it lacks the back end's error body, so it must count as an unreachable
    /// server and not as a rejected token.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "<html>Sign in to this hotspot</html>")]
    [InlineData(HttpStatusCode.OK, "{}")]
    [InlineData(HttpStatusCode.OK, "null")]
    [InlineData(HttpStatusCode.BadGateway, "")]
    [InlineData(HttpStatusCode.Unauthorized, "a proxy wants a password")]
    public async Task An_answer_that_is_not_the_back_ends_is_a_failure_and_signs_nobody_out(HttpStatusCode status, string body)
    {
        using var impostor = Network.Answer(status, body);

        Assert.Equal(CloudException.Unreachable, await FailureOf(Cloud.Db.Get($"{Notes}/a")));
        Assert.NotNull(Cloud.Auth.CurrentUser);
    }

    [Fact]
    public async Task Requests_wait_for_a_back_end_that_is_still_starting_and_fail_when_it_does_not()
    {
        // These clients are built directly because Connect passes an address that is already
        // known.
        var (slow, broken) = (new TaskCompletionSource<Uri>(), Task.FromException<Uri>(new IOException("The disk is full.")));
        using var waiting = new CloudClient(slow.Task, Folder, Network, Time);
        using var stranded = new CloudClient(broken, Folder, Network, Time);
        var ping = waiting.Web.Ping(Routes.Health);

        // A minute is far beyond the ten-second limit, so waiting for the address must not count
        // towards it.
        Time.Advance(TimeSpan.FromMinutes(1));
        slow.SetResult(Backend.BaseAddress);

        await ping;
        Assert.Equal(CloudException.Unreachable, await FailureOf(stranded.Web.Ping(Routes.Health)));
        Assert.Equal(DependencyStatus.BackEndNotStarted, await stranded.CheckDependencies());
    }

    [Fact]
    public async Task A_listener_gets_the_current_state_then_each_change_and_catches_up_after_an_outage()
    {
        var (path, states) = ($"{Notes}/a", Channel.CreateUnbounded<Snapshot>());
        using var listener = Cloud.Db.Listen(path, state => states.Writer.TryWrite(state));
        // Taking the first state before writing keeps the initial "does not exist" apart from the
        // change that follows.
        Assert.False((await Next(states)).Exists);

        await Backend.PutAsync(path, new() { ["n"] = 1 });
        Assert.Equal(1L, (await Next(states)).Fields["n"]);
        await Cloud.WhenIdle();

        // The restart breaks the open stream, and the second write happens while the client cannot
        // reconnect. The listener can only learn of it by catching up.
        var outage = Network.Fail();
        await Backend.RestartAsync();
        await Backend.PutAsync(path, new() { ["n"] = 2 });
        outage.Dispose();
        var caughtUp = Next(states);
        // Reconnecting waits on the manual clock, so it has to run until the state arrives.
        await RunClockUntil(caughtUp);
        Assert.Equal(2L, (await caughtUp).Fields["n"]);
    }

    /// <summary>
    /// Builds the body of a refusal in the back end's own format, so that the client reads its
    /// code; a null wait names no time.
    /// </summary>
    private static string Refused(string code, int? wait) =>
        JsonSerializer.Serialize(new ErrorReply("Later.", code, wait), ProtocolJson.Default.ErrorReply);
}
