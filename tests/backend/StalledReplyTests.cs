using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>A reply that its reader stops taking in ends, whichever route it comes from.</summary>
public sealed class StalledReplyTests : BackendTest
{
    private const int Documents = 12;
    private const int Size = 900_000;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("query")]
    [InlineData("stream")]
    [InlineData("file")]
    public async Task A_reply_that_nobody_reads_ends_its_connection(string route)
    {
        var reader = await Backend.NewReaderAsync();
        var paths = Enumerable.Range(0, Documents).Select(n => $"{reader.UserPath}/Notes/n{n:00}").ToArray();
        await Backend.PutManyAsync(paths.Select(path => (path, new Fields { ["filling"] = new string('x', Size) })));
        var file = Backend.AddFile("large.bin", new byte[Documents * Size]);
        await Backend.RestartAsync(options => options with { Limits = new() { StalledWriteSeconds = 1 } });
        var ended = new TaskCompletionSource();
        Log.Written = line =>
        {
            if (line.Contains("was ended", StringComparison.Ordinal)) ended.TrySetResult();
        };

        var query = JsonSerializer.Serialize(new QueryRequest($"{reader.UserPath}/Notes"), ProtocolJson.Default.QueryRequest);
        var (unread, _) = await (route switch
        {
            "query" => RawRequest.StartAsync(reader.Server, Routes.Query, reader.Token, query, window: 4096),
            "stream" => RawRequest.StartAsync(reader.Server, EventStream.Address(paths), reader.Token, window: 4096),
            _ => RawRequest.StartAsync(reader.Server, file, window: 4096),
        });
        using (unread)
        {
            await ended.Task.WaitAsync(Patience);

            Assert.InRange(await unread.ReadToEndAsync(), 1, Documents * Size - 1);
        }
    }
}
