using System.Net;
using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// How many requests a shared back end takes in at once, from one account and from all. Requests are held in the back end's
/// hands by sending their bodies only when the test says so.
/// </summary>
public sealed class AdmissionTests : BackendTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly IPNetwork[] Loopback = [IPNetwork.Parse("127.0.0.0/8"), IPNetwork.Parse("::1/128")];

    public enum Bound
    {
        /// <summary>Over the sessions of one account; others are served meanwhile.</summary>
        Account,

        /// <summary>For one client address without a token.</summary>
        Address,

        /// <summary>The heavy work of all accounts; reads are served meanwhile.</summary>
        Instance,
    }

    public enum Ending
    {
        Completes,
        Fails,
        IsAborted,
    }

    public static TheoryData<Bound, Ending> Cases =>
        new(Enum.GetValues<Bound>().SelectMany(bound => Enum.GetValues<Ending>().Select(ending => (bound, ending))));

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bound_lets_one_more_wait_refuses_the_newest_and_frees_its_place_however_a_request_ends(
        Bound bound, Ending ending)
    {
        var phone = await Backend.NewWriterAsync("ece");
        TestReader[] senders = bound == Bound.Account
            ? [phone, await SignInAgainAsync(phone), phone]
            : [phone, await Backend.NewReaderAsync(), await Backend.NewReaderAsync()];
        var other = await Backend.NewReaderAsync();
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            TrustedProxies = Loopback,
            Limits = bound == Bound.Instance
                ? new() { RequestsPerAccount = 0, HeavyRequestsAtOnce = 1 }
                : new() { RequestsPerAccount = 1, HeavyRequestsAtOnce = 0 },
        });
        Task<(RawRequest Request, int Status)> Start(int sender, string client = "203.0.113.1") => bound == Bound.Address
            ? RawRequest.StartAsync(Backend.BaseAddress, Routes.SignInAnonymously, body: "{}", client: client)
            : StartWriteAsync(senders[sender]);

        var (first, admitted) = await Start(0);
        Assert.Equal(100, admitted);
        var (second, third) = (Start(1), Start(2));
        var refused = await Task.WhenAny(second, third);
        var waiting = refused == second ? third : second;
        using var newest = (await refused).Request;
        Assert.Equal(bound == Bound.Instance ? 503 : 429, (await refused).Status);
        Assert.Equal(("1", "close"), (newest.Headers["retry-after"], newest.Headers["connection"]));
        var reply = JsonSerializer.Deserialize(await newest.ReadBodyAsync(), ProtocolJson.Default.ErrorReply);
        Assert.Equal(bound == Bound.Instance ? ErrorCodes.Busy : ErrorCodes.TooManyRequests, reply?.Code);
        Assert.False(waiting.IsCompleted);

        // Meanwhile the health check, even from the one that is full, others, and reads are served.
        var (health, healthStatus) = await RawRequest.StartAsync(
            Backend.BaseAddress, Routes.Health, bound == Bound.Account ? phone.Token : null, client: "203.0.113.1");
        using (health) Assert.Equal(200, healthStatus);
        if (bound == Bound.Address)
        {
            var (elsewhere, status) = await Start(0, client: "203.0.113.2");
            using (elsewhere) Assert.Equal((100, 200), (status, await elsewhere.FinishAsync()));
        }
        else await (bound == Bound.Instance ? phone.GetAsync(phone.UserPath) : other.MergeAsync(other.UserPath, new()));

        switch (ending)
        {
            case Ending.Completes:
                Assert.Equal(200, await first.FinishAsync());
                break;
            case Ending.Fails:
                Assert.Equal(400, await first.FinishAsync(garbled: true));
                break;
            default:
                first.Dispose();
                break;
        }
        var (next, nextStatus) = await waiting.WaitAsync(Patience);
        using (next) Assert.Equal((100, 200), (nextStatus, await next.FinishAsync()));
        var (last, lastStatus) = await Start(2);
        using (last) Assert.Equal((100, 200), (lastStatus, await last.FinishAsync()));
        first.Dispose();
    }

    [Fact]
    public async Task A_request_that_waits_in_vain_for_a_busy_instance_is_told_that_it_is_busy()
    {
        var (ece, mert) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await Backend.RestartAsync(options => options with { Embedded = false, Limits = new() { HeavyRequestsAtOnce = 1 } });
        var (first, admitted) = await StartWriteAsync(ece);
        using (first)
        {
            Assert.Equal(100, admitted);
            var waiting = StartWriteAsync(mert);

            while (!waiting.IsCompleted)
            {
                Time.Advance(TimeSpan.FromMilliseconds(500));
                await Task.Delay(1);
            }

            using var late = (await waiting).Request;
            Assert.Equal((503, "1"), ((await waiting).Status, late.Headers["retry-after"]));
            Assert.Contains(ErrorCodes.Busy, await late.ReadBodyAsync());
        }
    }

    private static Task<(RawRequest Request, int Status)> StartWriteAsync(TestReader reader)
    {
        var write = new WriteRequest(WriteOps.Merge, $"{reader.UserPath}/Notes/n", new() { ["n"] = 1L });
        var body = JsonSerializer.Serialize(write, ProtocolJson.Default.WriteRequest);
        return RawRequest.StartAsync(reader.Server, Routes.Write, reader.Token, body);
    }

    private async Task<TestReader> SignInAgainAsync(TestReader reader)
    {
        var session = await Stranger.PostAsync<SessionReply>(
            Routes.SignIn, new Credential(ProviderIds.Password, $"{reader.Username}@example.com", TestReader.Password));
        return new TestReader(Backend.BaseAddress, session.Uid, session.Token);
    }
}
