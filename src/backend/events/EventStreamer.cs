using System.Buffers;
using System.Text;
using System.Text.Json;
using Quillnest.Backend.Auth;
using Quillnest.Backend.Documents;
using Quillnest.Backend.Http;

namespace Quillnest.Backend.Events;

/// <summary>
/// Serves one request for <see cref="Routes.Events"/> until the listener leaves or the service stops. Events are read, built
/// and written one at a time, so that a listener who does not read holds one event here, however many are due.
/// </summary>
internal sealed class EventStreamer(HttpContext http, Caller caller, Database database, EventHub hub, OpenStreams streams)
{
    private readonly Dictionary<string, Func<FieldMap, FieldMap>> views = [];
    private readonly Dictionary<string, string> lastSent = [];

    public async Task RunAsync(CancellationToken stopping)
    {
        var watched = http.Request.Query[EventStream.WatchParameter];
        if (watched.Count > EventStream.MaxWatches)
            throw Refusal.Malformed($"A stream watches at most {EventStream.MaxWatches} paths.");
        foreach (var path in watched.OfType<string>()) views[path] = DocumentService.ViewOf(caller.Uid, path);
        using var place = streams.Open(caller.Uid);

        var forDevice = http.Request.Query.ContainsKey(EventStream.DeviceParameter);
        var subscription = new Subscription(
            [caller.SessionPath, Paths.Account(caller.Uid), .. views.Keys], forDevice ? caller.Uid : null);
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        using var keepAlive = new Timer(_ => subscription.Wake(), null, EventStream.KeepAlive, EventStream.KeepAlive);
        http.Response.ContentType = "text/event-stream";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["X-Accel-Buffering"] = "no";

        // Subscribed before the first read, so that no change can fall between the two.
        hub.Add(subscription);
        try
        {
            for (var opening = true; await SendPendingAsync(subscription, opening, ended.Token); opening = false)
                await subscription.WaitAsync(ended.Token);
        }
        catch (OperationCanceledException)
        {
            // The listener left, stopped reading, or will find another instance.
        }
        finally
        {
            hub.Remove(subscription);
        }
    }

    private async Task<bool> SendPendingAsync(Subscription subscription, bool opening, CancellationToken ended)
    {
        var (changed, notices) = subscription.Take();
        var sent = false;
        foreach (var path in changed)
        {
            if (path == caller.SessionPath)
            {
                if (await database.GetAsync(path) is not null) continue;
                await SendAsync(EventStream.SignedOut, "{}"u8, ended);
                return false;
            }
            if (!await PutIfChangedAsync(path, ended)) continue;
            await FlushAsync(ended);
            sent = true;
        }
        if (opening) await SendAsync(EventStream.Ready, "{}"u8, ended);
        foreach (var notice in notices) await SendAsync(notice.Name, Encoding.UTF8.GetBytes(notice.Json), ended);
        if (!(sent || opening || notices.Length > 0)) await SendAsync(null, [], ended);
        return true;
    }

    /// <summary>Puts the document's state into the response unless the listener has it already.</summary>
    private async Task<bool> PutIfChangedAsync(string path, CancellationToken ended)
    {
        var fields = await database.GetAsync(path);
        using var json = new PooledBuffer();
        using (var writer = new Utf8JsonWriter(json))
        {
            if (views.TryGetValue(path, out var view))
            {
                var state = new DocumentEvent(path, fields is not null, fields is null ? [] : view(fields));
                JsonSerializer.Serialize(writer, state, ProtocolJson.Default.DocumentEvent);
            }
            else JsonSerializer.Serialize(writer, Account.From(caller.Uid, fields).Info, ProtocolJson.Default.AccountInfo);
        }
        // A change to a private field must not show as an event to someone who sees only the public ones.
        var hash = Secrets.Hash(json.Written);
        if (lastSent.GetValueOrDefault(path) == hash) return false;
        lastSent[path] = hash;
        // Through the writer's pieces, so that a large event asks its listener for progress rather than for all of it at once.
        var body = http.Response.BodyWriter;
        body.Write(Encoding.UTF8.GetBytes($"event: {(views.ContainsKey(path) ? EventStream.Document : EventStream.Account)}\ndata: "));
        if ((await body.WriteAsync(json.WrittenMemory, ended)).IsCompleted)
            throw new OperationCanceledException("The listener left.");
        body.Write("\n\n"u8);
        return true;
    }

    // Not async, so that nothing holds the event's bytes while the flush waits.
    private Task SendAsync(string? name, ReadOnlySpan<byte> json, CancellationToken ended)
    {
        Put(name, json);
        return FlushAsync(ended);
    }

    /// <summary>Copies an event into the response; without a name it is the keep-alive comment.</summary>
    private void Put(string? name, ReadOnlySpan<byte> json)
    {
        var body = http.Response.BodyWriter;
        if (name is null) body.Write(":\n\n"u8);
        else
        {
            body.Write(Encoding.UTF8.GetBytes($"event: {name}\ndata: "));
            body.Write(json);
            body.Write("\n\n"u8);
        }
    }

    /// <summary>
    /// Sends what was put. A listener who does not take it in time loses the connection (see <see cref="StalledWrites"/>) and
    /// reconnects, as after any lost stream.
    /// </summary>
    private async Task FlushAsync(CancellationToken ended)
    {
        if ((await http.Response.BodyWriter.FlushAsync(ended)).IsCompleted)
            throw new OperationCanceledException("The listener left.");
    }
}
