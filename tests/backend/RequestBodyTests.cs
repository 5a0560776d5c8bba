using System.Text.Json;
using Quillnest.Backend.Http;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// Request bodies are read into memory of the back end's own, which the server's small buffer for each connection leaves
/// no other place for, and which a shared back end takes in steps from one budget that the accounts share.
/// </summary>
public sealed class RequestBodyTests : BackendTest
{
    private const int Max = Exchange.MaxBodyBytes;
    private const string JsonType = "application/json";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public enum Kind
    {
        SignIn,
        Get,
        Write,
        Query,
        Function,
        ProfileForm,
        PasswordPage,
    }

    public static TheoryData<Kind, bool> Kinds =>
        new(Enum.GetValues<Kind>().SelectMany(kind => new[] { true, false }.Select(embedded => (kind, embedded))));

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_body_of_the_largest_size_is_read_on_every_kind_of_route(Kind kind, bool embedded)
    {
        var reader = await Backend.NewReaderAsync();
        await Backend.PublishAsync("Stories/ay", Json("{'type':'interactive'}"));
        await Backend.RestartAsync(options => options with { Embedded = embedded });
        var (route, type, body, expected) = kind switch
        {
            Kind.SignIn => (Routes.SignInAnonymously, JsonType, Padded("{}"), 200),
            Kind.Get => (Routes.Get, JsonType, Padded(JsonSerializer.Serialize(
                new GetRequest(reader.UserPath), ProtocolJson.Default.GetRequest)), 200),
            Kind.Write => (Routes.Write, JsonType, Padded(WriteOf(reader)), 200),
            Kind.Query => (Routes.Query, JsonType, Padded(JsonSerializer.Serialize(
                new QueryRequest($"{reader.UserPath}/Notes"), ProtocolJson.Default.QueryRequest)), 200),
            Kind.Function => (Routes.Functions + "addReadStory", JsonType, Padded("{\"storyId\":\"ay\"}"), 200),
            Kind.ProfileForm => (Routes.WebApi + "user", "multipart/form-data; boundary=b", PaddedForm(), 200),
            _ => (AccountPages.Reset + "?code=unknown", "application/x-www-form-urlencoded",
                Padded("password=long-enough&pad=", 'a'), 400),
        };
        Assert.Equal(Max, body.Length);

        var (request, status) = await RawRequest.StartAsync(reader.Server, route, reader.Token, body, contentType: type);
        using (request) Assert.Equal((100, expected), (status, await request.FinishAsync().WaitAsync(Patience)));
        if (kind == Kind.ProfileForm)
        {
            var profile = await Backend.GetAsync($"{reader.UserPath}/Profile/Web");
            Assert.Equal(3L, profile?["avatarId"]);
        }
    }

    [Fact]
    public async Task Bodies_share_one_budget_a_freed_step_goes_to_an_account_holding_none_and_a_step_not_had_is_busy()
    {
        var (ann, ben) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        var (cem, dan) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await RestartWithOneMegabyteAsync();

        // The body is asked for once its first step is had: ben holds one for a small body, and ann all the rest for the
        // whole of a large body but its last step, for which it waits.
        var (small, smallStatus) = await StartWriteAsync(ben);
        var (large, largeStatus) = await StartWriteAsync(ann, largest: true);
        var held = new List<RawRequest> { small, large };
        try
        {
            Assert.Equal((100, 100), (smallStatus, largeStatus));
            await large.SendPartAsync((Steps - 1) * RequestBodies.StepBytes);
            await UntilWaitingAsync(1);
            var largeAnswer = large.ReadStatusAsync();

            // Neither holds more than one body, so neither gives way to those who come after.
            var cemWaits = StartWriteAsync(cem);
            await UntilWaitingAsync(2);
            var danWaits = StartWriteAsync(dan);
            await UntilWaitingAsync(3);
            Assert.False(cemWaits.IsCompleted || danWaits.IsCompleted || largeAnswer.IsCompleted);

            // The step that frees goes to the first of those who hold none, before ann's large body that waited longer.
            small.Dispose();
            var (cemRequest, cemStatus) = await cemWaits.WaitAsync(Patience);
            held.Add(cemRequest);
            Assert.Equal(100, cemStatus);
            Assert.False(danWaits.IsCompleted || largeAnswer.IsCompleted);

            Time.Advance(TimeSpan.FromSeconds(2));
            var (danRequest, danStatus) = await danWaits.WaitAsync(Patience);
            held.Add(danRequest);
            Assert.Equal((503, 503), (danStatus, await largeAnswer.WaitAsync(Patience)));
            await AssertBusyAsync(danRequest);
            Assert.Equal(200, await cemRequest.FinishAsync().WaitAsync(Patience));
        }
        finally
        {
            foreach (var request in held) request.Dispose();
        }

        // Once they have ended, the whole budget is free again, for a body that takes all of it.
        var (whole, wholeStatus) = await StartWriteAsync(dan, largest: true);
        using (whole) Assert.Equal((100, 200), (wholeStatus, await whole.FinishAsync().WaitAsync(Patience)));
    }

    [Theory]
    [InlineData("its own older body")]
    [InlineData("another account")]
    public async Task Bodies_that_each_hold_a_part_make_room_at_once_for_the_body_that_should_come_first(string waiting)
    {
        var (ann, ben) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await RestartWithOneMegabyteAsync();
        var ownFirst = waiting == "its own older body";

        // Ann's two large bodies hold every step between them; the newer waits for its next.
        var (older, olderStatus) = await StartWriteAsync(ann, largest: true);
        using (older)
        {
            await older.SendPartAsync((ownFirst ? Steps / 2 - 1 : Steps / 2) * RequestBodies.StepBytes);
            var (newer, newerStatus) = await StartWriteAsync(ann, largest: true);
            using (newer)
            {
                Assert.Equal((100, 100), (olderStatus, newerStatus));
                await newer.SendPartAsync((ownFirst ? Steps / 2 : Steps / 2 - 1) * RequestBodies.StepBytes);
                await UntilWaitingAsync(1);
                var newerAnswer = newer.ReadStatusAsync();
                Assert.False(newerAnswer.IsCompleted);

                // A third body of ann's, newer still, waits for its first step: ending it would free nothing.
                var third = StartWriteAsync(ann);
                await UntilWaitingAsync(2);

                // Without the clock moving: the older body, or another account's, wants a step, and ann's newer body gives
                // its steps back, answered busy, rather than all of them waiting out their time.
                Task<int> other;
                if (ownFirst)
                {
                    await older.SendPartAsync(RequestBodies.StepBytes);
                    other = Task.FromResult(200);
                }
                else
                {
                    var (benRequest, benStatus) = await StartWriteAsync(ben).WaitAsync(Patience);
                    Assert.Equal(100, benStatus);
                    other = benRequest.FinishAsync().ContinueWith(
                        answer => { benRequest.Dispose(); return answer.Result; }, TaskScheduler.Default);
                }
                Assert.Equal(503, await newerAnswer.WaitAsync(Patience));
                await AssertBusyAsync(newer);
                var (thirdRequest, _) = await third.WaitAsync(Patience);
                using (thirdRequest)
                    Assert.Equal((200, 200), (await other.WaitAsync(Patience), await older.FinishAsync().WaitAsync(Patience)));
            }
        }
    }

    [Fact]
    public async Task A_body_that_waits_ends_none_of_a_sender_that_holds_no_more_than_its_own()
    {
        var (ann, ben) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        await RestartWithOneMegabyteAsync();
        const int Quarter = Steps / 4;

        // Each holds half of the steps over two bodies, and ann's newer wants one more.
        var held = new List<RawRequest>();
        try
        {
            foreach (var reader in new[] { ann, ben, ben, ann })
            {
                var (request, status) = await StartWriteAsync(reader, largest: true);
                held.Add(request);
                Assert.Equal(100, status);
                await request.SendPartAsync((Quarter - 1) * RequestBodies.StepBytes);
            }
            var (annOlder, benOlder, benNewer, annNewer) = (held[0], held[1], held[2], held[3]);
            await annNewer.SendPartAsync(RequestBodies.StepBytes);
            await UntilWaitingAsync(1);

            // Ben holds no more than ann, so nothing of ben's gives way: ann's body waits out its time.
            Time.Advance(TimeSpan.FromSeconds(2));
            Assert.Equal(503, await annNewer.ReadStatusAsync().WaitAsync(Patience));
            annOlder.Dispose();
            benOlder.Dispose();
            Assert.Equal(200, await benNewer.FinishAsync().WaitAsync(Patience));
        }
        finally
        {
            foreach (var request in held) request.Dispose();
        }
    }

    private const int Steps = (1 << 20) / RequestBodies.StepBytes;

    // A budget of one megabyte, and no other bound that would hold the bodies first.
    private Task RestartWithOneMegabyteAsync() => Backend.RestartAsync(options => options with
    {
        Embedded = false,
        Limits = new() { BodyMegabytes = 1, RequestsPerAccount = 0, HeavyRequestsAtOnce = 0, StalledWriteSeconds = 0 },
    });

    private static async Task AssertBusyAsync(RawRequest refused)
    {
        Assert.Equal(("1", "close"), (refused.Headers["retry-after"], refused.Headers["connection"]));
        Assert.Contains(ErrorCodes.Busy, await refused.ReadBodyAsync());
    }

    private static string Padded(string text, char pad = ' ') => text + new string(pad, Max - text.Length);

    private static string WriteOf(TestReader reader) => JsonSerializer.Serialize(
        new WriteRequest(WriteOps.Merge, $"{reader.UserPath}/Notes/n", new() { ["n"] = 1L }), ProtocolJson.Default.WriteRequest);

    private static string PaddedForm()
    {
        const string Head = "--b\r\nContent-Disposition: form-data; name=\"avatarId\"\r\n\r\n3";
        const string Tail = "\r\n--b--\r\n";
        return Head + new string(' ', Max - Head.Length - Tail.Length) + Tail;
    }

    private static Task<(RawRequest Request, int Status)> StartWriteAsync(TestReader reader, bool largest = false) =>
        RawRequest.StartAsync(reader.Server, Routes.Write, reader.Token, largest ? Padded(WriteOf(reader)) : WriteOf(reader));
}
