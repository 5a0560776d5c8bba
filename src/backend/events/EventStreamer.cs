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
internal sealed class EventStreamer(
    HttpContext http, Caller caller, Database database, EventHub hub, OpenStreams streams, ReplyMemory memory)
{
    private static readonly byte[] DocumentHead = Encoding.UTF8.GetBytes($"event: {EventStream.Document}\ndata: ");
    private static readonly byte[] AccountHead = Encoding.UTF8.GetBytes($"event: {EventStream.Account}\ndata: ");
    private static readonly byte[] PathName = "{\"path\":"u8.ToArray();
    private static readonly byte[] Found = ",\"exists\":true,\"fields\":"u8.ToArray();
    private static readonly byte[] Missing = ",\"exists\":false,\"fields\":{}"u8.ToArray();
    private static readonly byte[] End = "}"u8.ToArray();
    private static readonly byte[] EventEnd = "\n\n"u8.ToArray();

    private readonly Dictionary<string, DocumentView> views = [];
    private readonly Dictionary<string, string> lastSent = [];

    public async Task RunAsync(CancellationToken stopping)
    {
        var watched = http.Request.Query[EventStream.WatchParameter];
        if (watched.Count > EventStream.MaxWatches)
            throw Refusal.Malformed($"A stream watches at most {EventStream.MaxWatches} paths.");
        foreach (var path in watched.OfType<string>()) views[path] = DocumentService.ViewOf(caller.Uid, path);
        using var place = streams.Open(caller.Uid);
        using var share = new ReplyShare(memory) { Who = "account " + caller.Uid };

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
            for (var opening = true; await SendPendingAsync(subscription, share, opening, ended.Token); opening = false)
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

    private async Task<bool> SendPendingAsync(
        Subscription subscription, ReplyShare share, bool opening, CancellationToken ended)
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
            // An event holds its document from before the read until its last piece has gone out; one that finds no room in
            // time ends the stream as busy, and the reconnected stream catches up.
            await share.HoldForDocumentAsync(ended);
            try
            {
                if (!await SendIfChangedAsync(path, share, ended)) continue;
            }
            finally
            {
                share.Keep(0);
            }
            sent = true;
        }
        if (opening) await SendAsync(EventStream.Ready, "{}"u8, ended);
        foreach (var notice in notices) await SendAsync(notice.Name, Encoding.UTF8.GetBytes(notice.Json), ended);
        if (!(sent || opening || notices.Length > 0)) await SendAsync(null, [], ended);
        return true;
    }

    /// <summary>Sends the document's state unless the listener has it already, straight from its stored bytes.</summary>
    private async Task<bool> SendIfChangedAsync(string path, ReplyShare share, CancellationToken ended)
    {
        var stored = await database.GetStoredAsync(path);
        await share.HoldDocumentAsync(stored, ended);
        List<ReadOnlyMemory<byte>> json;
        if (views.TryGetValue(path, out var view))
        {
            var name = JsonEncodedText.Encode(path, PlainJsonEncoder.Instance).EncodedUtf8Bytes.ToArray();
            json = stored is null
                ? [PathName, Quoted(name), Missing, End]
                : [PathName, Quoted(name), Found, .. view.Of(stored), End];
        }
        else
        {
            var fields = stored is null ? null : ValueCodec.DecodeFields(stored);
            json = [PlainJsonEncoder.Serialize(Account.From(caller.Uid, fields).Info, ProtocolJson.Default.AccountInfo)];
        }
        // A change to a private field must not show as an event to someone who sees only the public ones.
        var hash = Secrets.Hash(json);
        if (lastSent.GetValueOrDefault(path) == hash) return false;
        lastSent[path] = hash;
        await Exchange.WritePiecesAsync(
            http.Response.BodyWriter, [views.ContainsKey(path) ? DocumentHead : AccountHead, .. json, EventEnd], ended);
        await FlushAsync(ended);
        return true;
    }

    private static byte[] Quoted(byte[] text) => [(byte)'"', .. text, (byte)'"'];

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
