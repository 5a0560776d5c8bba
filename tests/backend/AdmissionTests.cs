/*
 * Checks how the back end admits, queues and refuses requests under load. A raw request stops at
 * its first status: 100 means it was let in and its body is awaited, so it holds its place until
 * the test finishes or disposes it. Places for heavy work are held instead by queries whose long
 * answers nobody reads. Most tests restart the back end with Embedded off and small limits after
 * making their readers, then fill the places, send more, and watch who waits, who is refused and
 * who goes next.
 */
using System.Net;
using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// How many requests a shared back end takes in at once, from one account and from all. Requests are held in the back end's
/// hands by sending their bodies only when the test says so, or, once their bodies have come, by not reading their replies.
/// </summary>
public sealed class AdmissionTests : BackendTest
{
    /// <summary>
    /// Twelve documents of 900,000 characters make an answer of about 10.8 million, which
    /// HoldQueryAsync needs to stall.
    /// </summary>
    private const int HeldDocuments = 12;

    /// <summary>
    /// Real time, unlike the back end's manual clock: it only keeps a broken test from hanging.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The tests connect from loopback. Trusting it as a proxy lets each request name its own
    /// client address.
    /// </summary>
    private static readonly IPNetwork[] Loopback = [IPNetwork.Parse("127.0.0.0/8"), IPNetwork.Parse("::1/128")];

    public enum Bound
    {
        /// <summary>Over the sessions of one account; others are served meanwhile.</summary>
        Account,

        /// <summary>For one client address without a token.</summary>
        Address,
    }

    /// <summary>
    /// How the request that holds the place gives it up; each way must free it.
    /// </summary>
    public enum Ending
    {
        Completes,
        Fails,
        IsAborted,
    }

    /// <summary>
    /// Pairs each bound with each ending, which makes 2 × 3 = 6 cases.
    /// </summary>
    public static TheoryData<Bound, Ending> Cases =>
        new(Enum.GetValues<Bound>().SelectMany(bound => Enum.GetValues<Ending>().Select(ending => (bound, ending))));

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bound_lets_one_more_wait_refuses_the_newest_and_frees_its_place_however_a_request_ends(
        Bound bound, Ending ending)
    {
        var phone = await Backend.NewWriterAsync("ece");
        // For the account bound, two tokens of one account share the requests, which shows that
        // the place belongs to the account and not to the session. For the address bound Start
        // ignores the senders and only the client address counts.
        TestReader[] senders = bound == Bound.Account
            ? [phone, await SignInAgainAsync(phone), phone]
            : [phone, await Backend.NewReaderAsync(), await Backend.NewReaderAsync()];
        var other = await Backend.NewReaderAsync();
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            TrustedProxies = Loopback,
            Limits = new() { RequestsPerAccount = 1, HeavyRequestsAtOnce = 0 },
        });
        // The task ends at the first status, so for an admitted request the body is still unsent
        // and the place is held.
        Task<(RawRequest Request, int Status)> Start(int sender, string client = "203.0.113.1") => bound == Bound.Address
            ? RawRequest.StartAsync(Backend.BaseAddress, Routes.SignInAnonymously, body: "{}", client: client)
            : StartWriteAsync(senders[sender]);

        var (first, admitted) = await Start(0);
        Assert.Equal(100, admitted);
        // These two are sent together and may arrive in either order, so the test does not assume
        // which is refused. One may wait; the other is answered at once and so finishes first.
        var (second, third) = (Start(1), Start(2));
        var refused = await Task.WhenAny(second, third);
        var waiting = refused == second ? third : second;
        using var newest = (await refused).Request;
        Assert.Equal(429, (await refused).Status);
        Assert.Equal(("1", "close"), (newest.Headers["retry-after"], newest.Headers["connection"]));
        var reply = JsonSerializer.Deserialize(await newest.ReadBodyAsync(), ProtocolJson.Default.ErrorReply);
        Assert.Equal(ErrorCodes.TooManyRequests, reply?.Code);
        // The waiting request must have no answer yet, or it would not be waiting for the place
        // that the first one holds.
        Assert.False(waiting.IsCompleted);

        // Meanwhile the health check, even from the one that is full, others, and reads are served.
        var (health, healthStatus) = await RawRequest.StartAsync(
            Backend.BaseAddress, Routes.Health, bound == Bound.Account ? phone.Token : null, client: "203.0.113.1");
        using (health) Assert.Equal(200, healthStatus);
        if (bound == Bound.Address)
        {
            // The same request from another address gets through, so the bound is for one address
            // and not for the route.
            var (elsewhere, status) = await Start(0, client: "203.0.113.2");
            using (elsewhere) Assert.Equal((100, 200), (status, await elsewhere.FinishAsync()));
        }
        else await other.MergeAsync(other.UserPath, new());

        switch (ending)
        {
            case Ending.Completes:
                Assert.Equal(200, await first.FinishAsync());
                break;
            case Ending.Fails:
                // A refused body must free the place just as a good one does.
                Assert.Equal(400, await first.FinishAsync(garbled: true));
                break;
            default:
                // Hangs up with the body still unsent, so the back end has to notice the lost
                // connection.
                first.Dispose();
                break;
        }
        // Whichever way the first request ended, its place must now pass to the one that waited.
        var (next, nextStatus) = await waiting.WaitAsync(Patience);
        using (next) Assert.Equal((100, 200), (nextStatus, await next.FinishAsync()));
        // Shows that the waiting request gave the place back in its turn.
        var (last, lastStatus) = await Start(2);
        using (last) Assert.Equal((100, 200), (lastStatus, await last.FinishAsync()));
        // After an abort this is the second call, so Dispose has to bear being repeated.
        first.Dispose();
    }

    [Fact]
    public async Task A_token_not_yet_found_valid_is_looked_up_within_a_place_of_its_address_and_then_counts_for_its_account()
    {
        var reader = await Backend.NewReaderAsync();
        // The restart comes after the reader has its token, so this run of the back end has not
        // yet found that token valid.
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            TrustedProxies = Loopback,
            Limits = new() { RequestsPerAccount = 1, HeavyRequestsAtOnce = 0 },
        });
        var read = JsonSerializer.Serialize(new GetRequest(reader.UserPath), ProtocolJson.Default.GetRequest);
        // Both kinds come from the same address: without a token an anonymous sign-in, with one a
        // read by the reader.
        Task<(RawRequest Request, int Status)> Start(string? token) => token is null
            ? RawRequest.StartAsync(Backend.BaseAddress, Routes.SignInAnonymously, body: "{}", client: "203.0.113.1")
            : RawRequest.StartAsync(Backend.BaseAddress, Routes.Get, token, read, client: "203.0.113.1");

        var (holding, held) = await Start(null);
        using (holding)
        {
            Assert.Equal(100, held);
            var waiting = Start(reader.Token);
            // Moves the back end's clock by up to 200 × 0.5 = 100 seconds, until the wait runs
            // out. The short real delay lets the back end act on each step.
            for (var step = 0; step < 200 && !waiting.IsCompleted; step++)
            {
                Time.Advance(TimeSpan.FromMilliseconds(500));
                await Task.Delay(10);
            }
            // The token is good, yet the request is refused, because looking it up needs a place
            // of the address and that is taken.
            using (var refused = (await waiting.WaitAsync(Patience)).Request) Assert.Equal(429, (await waiting).Status);
            Assert.Equal(200, await holding.FinishAsync());
        }

        // With the address free the token is looked up and found valid, which the last part of the
        // test builds on.
        var (found, status) = await Start(reader.Token);
        using (found) Assert.Equal((100, 200), (status, await found.FinishAsync()));
        var (again, holdingAgain) = await Start(null);
        using (again)
        {
            Assert.Equal(100, holdingAgain);
            var stillHeld = again.ReadStatusAsync();
            // The address is full again, but the known token now counts for its account and passes
            // at once.
            var (known, knownStatus) = await Start(reader.Token).WaitAsync(Patience);
            using (known) Assert.Equal((100, 200), (knownStatus, await known.FinishAsync()));
            // Proves that the address was still full while the read was served.
            Assert.False(stillHeld.IsCompleted);
        }
    }

    [Theory]
    [InlineData(Routes.Query, null, 401)]
    [InlineData(Routes.Write, "made-up", 401)]
    [InlineData(Routes.Functions + "purchaseOption", null, 401)]
    [InlineData(Routes.Get, null, 100)]
    [InlineData(Routes.SignInAnonymously, "made-up", 100)]
    public async Task A_request_without_a_valid_token_is_refused_before_its_body_where_the_route_needs_a_caller(
        string route, string? token, int first)
    {
        await Backend.RestartAsync(options => options with { Embedded = false });

        // The status comes before any of the million blanks are sent, so a 401 shows that the
        // caller was checked first. A 100 means that the route goes on without a valid token.
        var (request, status) = await RawRequest.StartAsync(Backend.BaseAddress, route, token, new string(' ', 1_000_000));
        using (request)
        {
            Assert.Equal(first, status);
            if (status == 401) Assert.Contains(ErrorCodes.Unauthenticated, await request.ReadBodyAsync());
        }
    }

    [Fact]
    public async Task Slow_bodies_hold_only_their_own_accounts_places_and_end_at_the_minimum_rate()
    {
        var (ece, mert, other) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await Backend.RestartAsync(options => options with { Embedded = false });
        // Once their tokens are known, their requests count against their accounts from the start.
        foreach (var sender in new[] { ece, mert }) await sender.GetAsync(sender.UserPath);

        // Even numbers go to ece and odd ones to mert, 32 requests each, and all must be let in.
        var slow = await Task.WhenAll(Enumerable.Range(0, 64).Select(n => StartWriteAsync(n % 2 == 0 ? ece : mert)));
        try
        {
            Assert.All(slow, request => Assert.Equal(100, request.Status));
            var ending = slow[0].Request.ReadStatusAsync();

            await other.WriteAsync(WriteOps.Set, $"{other.UserPath}/Notes/a", new() { ["n"] = 1L }).WaitAsync(Patience);
            Assert.Equal(
                "a", Assert.Single(await other.QueryAsync(new($"{other.UserPath}/Notes")).WaitAsync(Patience)).Id);

            // The slow request had no answer until here, so the other account was served while the
            // bodies were still held.
            Assert.False(ending.IsCompleted);

            // Nothing moves the manual clock in this test, so the minimum rate has to run out in
            // real time.
            Assert.Equal(408, await ending.WaitAsync(Patience));
            Assert.Contains(ErrorCodes.TooSlow, await slow[0].Request.ReadBodyAsync());
            Assert.Contains(Log.Lines, line => line.Contains($"answered 408 {ErrorCodes.TooSlow}", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var (request, _) in slow) request.Dispose();
        }
    }

    [Fact]
    public async Task A_freed_heavy_place_goes_to_an_account_that_holds_none_before_the_queue_of_one_that_holds_more()
    {
        var (ann, ben, cem) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await FillAsync(ann);
        await FillAsync(cem);
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            Limits = new() { HeavyRequestsAtOnce = 4, StalledWriteSeconds = 0 },
        });
        // Holds ann's queries at 0 and 1, cem's at 2 and 3, then the queued writes; the steps
        // below free places by these positions.
        var held = new List<RawRequest>();
        var queued = new List<Task<int>>();
        try
        {
            // Ann holds as many as one account may, half of them, and cem the rest.
            foreach (var reader in new[] { ann, ann, cem, cem }) held.Add(await HoldQueryAsync(reader));
            foreach (var reader in new[] { ann, ann, ben })
            {
                var (request, status) = await StartWriteAsync(reader);
                held.Add(request);
                Assert.Equal(100, status);
                queued.Add(request.FinishAsync());
                // Each write must be waiting before the next is sent, or the order of the queue
                // would be left to chance.
                await UntilWaitingAsync(queued.Count);
            }
            var (annFirst, annSecond, benOnly) = (queued[0], queued[1], queued[2]);

            // Ann now holds one place, cem two and ben none, so ben's write goes first although it
            // was sent last.
            held[0].Dispose();
            Assert.Same(benOnly, await Task.WhenAny(benOnly, annFirst, annSecond).WaitAsync(Patience));
            Assert.Equal(200, await benOnly);
            held[1].Dispose();
            // Ann's own writes keep the order in which they were sent.
            Assert.Same(annFirst, await Task.WhenAny(annFirst, annSecond).WaitAsync(Patience));
            held[2].Dispose();
            var statuses = await Task.WhenAll(annFirst, annSecond).WaitAsync(Patience);
            Assert.Equal([200, 200], statuses);
        }
        finally
        {
            foreach (var request in held) request.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_request_that_waits_in_vain_for_its_account_or_a_busy_instance_is_told_to_come_again(bool instance)
    {
        var (ece, mert) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        if (instance) await FillAsync(ece);
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            Limits = instance
                ? new() { HeavyRequestsAtOnce = 1, StalledWriteSeconds = 0 }
                : new() { RequestsPerAccount = 1, HeavyRequestsAtOnce = 0 },
        });
        // The one place is held either by ece's unread query or by ece's unfinished write.
        var first = instance ? await HoldQueryAsync(ece) : (await StartWriteAsync(ece)).Request;
        using (first)
        {
            // For the instance, mert's write is let in and sends its body before it waits, so the
            // 503 is its final answer. For the account, the refusal is already the first status.
            var waiting = instance ? SendWriteAsync(mert) : StartWriteAsync(ece);

            for (var step = 0; step < 200 && !waiting.IsCompleted; step++)
            {
                Time.Advance(TimeSpan.FromMilliseconds(500));
                await Task.Delay(10);
            }

            using var late = (await waiting.WaitAsync(Patience)).Request;
            Assert.Equal((instance ? 503 : 429, "1"), ((await waiting).Status, late.Headers["retry-after"]));
            Assert.Contains(instance ? ErrorCodes.Busy : ErrorCodes.TooManyRequests, await late.ReadBodyAsync());
        }
    }

    /// <summary>
    /// Writes to the reader's own path, and returns at the first status with the body still unsent.
    /// </summary>
    private static Task<(RawRequest Request, int Status)> StartWriteAsync(TestReader reader)
    {
        var write = new WriteRequest(WriteOps.Merge, $"{reader.UserPath}/Notes/n", new() { ["n"] = 1L });
        var body = JsonSerializer.Serialize(write, ProtocolJson.Default.WriteRequest);
        return RawRequest.StartAsync(reader.Server, Routes.Write, reader.Token, body);
    }

    /// <summary>Sends the whole write once the back end asks for its body, and gives the final answer.</summary>
    private static async Task<(RawRequest Request, int Status)> SendWriteAsync(TestReader reader)
    {
        var (request, status) = await StartWriteAsync(reader);
        Assert.Equal(100, status);
        return (request, await request.FinishAsync());
    }

    /// <summary>Documents whose whole answer is far more than the sockets between take in while nobody reads.</summary>
    private Task FillAsync(TestReader reader) => Backend.PutManyAsync(Enumerable.Range(0, HeldDocuments)
        .Select(n => ($"{reader.UserPath}/Notebooks/n{n:00}", new Fields { ["filling"] = new string('x', 900_000) })));

    /// <summary>A query that holds its heavy place while its answer waits for a reader who never comes.</summary>
    private static async Task<RawRequest> HoldQueryAsync(TestReader reader)
    {
        var query = JsonSerializer.Serialize(
            new QueryRequest($"{reader.UserPath}/Notebooks"), ProtocolJson.Default.QueryRequest);
        // The small window lets little of the answer through. Waiting for the 200 makes sure that
        // the query already has its place when this returns.
        var (request, _) = await RawRequest.StartAsync(reader.Server, Routes.Query, reader.Token, query, window: 4096);
        Assert.Equal(200, await request.ReadStatusAsync().WaitAsync(Patience));
        return request;
    }

    /// <summary>
    /// Signs in by password under the reader's username, so it suits only a reader that has
    /// registered.
    /// </summary>
    private async Task<TestReader> SignInAgainAsync(TestReader reader)
    {
        var session = await Stranger.PostAsync<SessionReply>(
            Routes.SignIn, new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
        return new TestReader(Backend.BaseAddress, session.Uid, session.Token);
    }
}
