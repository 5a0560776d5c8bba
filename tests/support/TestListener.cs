/*
 * Opens an event stream over HTTP as a given reader and hands out its events strictly in order.
 * Opening consumes a fixed prelude: the account, one document for each watched path, then the
 * ready event. After that the caller pulls events one at a time, and an event of another name
 * fails the read instead of being skipped.
 */
using System.Net.ServerSentEvents;
using System.Text.Json;
using Quillnest.Protocol;

namespace Quillnest.Tests.Support;

/// <summary>One open event stream, read event by event.</summary>
internal sealed class TestListener : IDisposable
{
    /// <summary>
    /// Limits the wait for each single event, not the life of the stream; when it runs out, a
    /// TimeoutException is thrown.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly HttpResponseMessage response;
    private readonly IAsyncEnumerator<SseItem<string>> events;

    private TestListener(HttpResponseMessage response, Stream body)
    {
        this.response = response;
        events = SseParser.Create(body).EnumerateAsync().GetAsyncEnumerator();
    }

    /// <summary>The watched documents as they were when the stream opened.</summary>
    public List<DocumentEvent> Opening { get; } = [];

    public static async Task<TestListener> OpenAsync(TestReader reader, params string[] paths)
    {
        // Without content this is a GET that returns as soon as the headers arrive, so a stream
        // that stays open does not block here.
        var response = await reader.SendAsync(EventStream.Address(paths, deviceToken: reader.Uid));
        var listener = new TestListener(response, await response.Content.ReadAsStreamAsync());
        await listener.NextAsync<AccountInfo>(EventStream.Account);
        // Two paths mean two document events before the ready event; fewer or more would fail the
        // name check.
        foreach (var _ in paths) listener.Opening.Add(await listener.NextDocumentAsync());
        await listener.NextAsync<Empty>(EventStream.Ready);
        return listener;
    }

    /// <summary>Fails unless the very next event has that name.</summary>
    public async Task<T> NextAsync<T>(string name) =>
        (await MoveAsync() && events.Current.EventType == name
            ? JsonSerializer.Deserialize<T>(events.Current.Data, ProtocolJson.Default.Options)
            : default)
        ?? throw new InvalidDataException(
            $"Expected a {name} event, but the last was {events.Current.EventType}: {events.Current.Data}");

    public Task<DocumentEvent> NextDocumentAsync() => NextAsync<DocumentEvent>(EventStream.Document);

    public async Task<string> NextPushAsync() => (await NextAsync<PushMessage>(EventStream.Push)).Body;

    /// <summary>False once the back end has closed the stream.</summary>
    public Task<bool> MoveAsync() => events.MoveNextAsync().AsTask().WaitAsync(Patience);

    public void Dispose() => response.Dispose();
}
