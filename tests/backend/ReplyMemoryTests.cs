using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>
/// Replies and streams take what they hold in memory from one budget of the instance, here a megabyte, so that a crowd of
/// large answers, read or not, cannot hold more between them.
/// </summary>
public sealed class ReplyMemoryTests : BackendTest
{
    // More than the system's buffers take in for a reader who reads nothing, as only a document of an older build or the
    // operator's may be.
    private const int Size = 12_000_000;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("read")]
    [InlineData("query")]
    [InlineData("stream")]
    public async Task What_an_unread_reply_holds_makes_others_wait_and_then_be_told_busy_until_its_reader_leaves(string holder)
    {
        var (ece, mert) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        var note = $"{ece.UserPath}/Notes/large";
        await Backend.PutAsync(note, new() { ["filling"] = new string('x', Size) });
        // Only this bound, and no stall bound, so that the reply waits for its reader for as long as the test says.
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            Limits = new() { ReplyMegabytes = 1, RequestsPerAccount = 0, HeavyRequestsAtOnce = 0, StalledWriteSeconds = 0 },
        });
        var (held, _) = await (holder switch
        {
            "read" => RawRequest.StartAsync(ece.Server, Routes.Get, ece.Token, Body(new GetRequest(note)), window: 4096),
            "query" => RawRequest.StartAsync(
                ece.Server, Routes.Query, ece.Token, Body(new QueryRequest($"{ece.UserPath}/Notes")), window: 4096),
            _ => RawRequest.StartAsync(ece.Server, EventStream.Address([note]), ece.Token, window: 4096),
        });
        using (held)
        {
            await held.ReadUntilAsync("xxxx").WaitAsync(Patience);

            // Streams have a part of their own, so a crowd of them leaves requests alone, and requests leave streams alone.
            var waiting = AskAsync(mert, stream: holder == "stream");
            (await mert.SendAsync(Routes.Health)).Dispose();
            if (holder == "stream") Assert.True((await mert.GetAsync(mert.UserPath)).Exists);
            else (await mert.SendAsync(EventStream.Address([mert.UserPath]))).Dispose();
            Assert.False(waiting.IsCompleted);
            while (!waiting.IsCompleted)
            {
                Time.Advance(TimeSpan.FromMilliseconds(500));
                await Task.Delay(1);
            }

            Assert.Equal((503, "1"), await waiting);
        }

        // The clock stands still, so this waits for nothing but the share that the reply gives back as its reader leaves.
        Assert.Equal(200, (await AskAsync(mert, stream: holder == "stream").WaitAsync(Patience)).Status);
    }

    [Fact]
    public async Task What_a_reply_gives_back_goes_to_an_account_that_holds_less_before_the_crowd_of_one_that_holds_more()
    {
        var (ece, mert) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        var note = $"{ece.UserPath}/Notes/large";
        await Backend.PutAsync(note, new() { ["filling"] = new string('x', Size) });
        // Requests have three megabytes: a large reply holds all of them, and two of those waiting fit in them, not three.
        await Backend.RestartAsync(options => options with
        {
            Embedded = false,
            Limits = new() { ReplyMegabytes = 4, RequestsPerAccount = 0, HeavyRequestsAtOnce = 0, StalledWriteSeconds = 0 },
        });
        Task<(RawRequest Request, int Status)> Unread() =>
            RawRequest.StartAsync(ece.Server, Routes.Get, ece.Token, Body(new GetRequest(note)), window: 4096);
        var (first, _) = await Unread();
        await first.ReadUntilAsync("xxxx").WaitAsync(Patience);
        var (second, _) = await Unread();
        var (third, _) = await Unread();
        using (second)
        using (third)
        {
            // Both of the crowd's are waiting before the newcomer comes, and it waits too before the first reader leaves.
            await UntilWaitingAsync(2);
            var newcomer = AskAsync(mert, stream: false);
            await UntilWaitingAsync(3);
            Assert.False(newcomer.IsCompleted);

            first.Dispose();
            Assert.Equal(200, (await newcomer.WaitAsync(Patience)).Status);
        }
    }

    /// <summary>Reads the reader's user document, or opens a stream that watches it, and gives how it was answered.</summary>
    private static async Task<(int Status, string? RetryAfter)> AskAsync(TestReader reader, bool stream)
    {
        var (request, status) = stream
            ? await RawRequest.StartAsync(reader.Server, EventStream.Address([reader.UserPath]), reader.Token)
            : await RawRequest.StartAsync(reader.Server, Routes.Get, reader.Token, Body(new GetRequest(reader.UserPath)));
        using (request)
        {
            if (status == 100) status = await request.FinishAsync();
            return (status, request.Headers.GetValueOrDefault("retry-after"));
        }
    }

    private static string Body<T>(T request) =>
        JsonSerializer.Serialize(request, typeof(T), ProtocolJson.Default.Options);
}
