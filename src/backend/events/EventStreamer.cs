using System.Text.Json;
using Quillnest.Backend.Auth;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Events;

/// <summary>Serves one request for <see cref="Routes.Events"/> until the listener leaves or the service stops.</summary>
internal sealed class EventStreamer(HttpContext http, Caller caller, Database database, EventHub hub)
{
    private static readonly TimeSpan WriteLimit = TimeSpan.FromSeconds(30);

    private readonly Dictionary<string, Func<FieldMap, FieldMap>> views = [];
    private readonly Dictionary<string, string> lastSent = [];

    public async Task RunAsync(CancellationToken stopping)
    {
        var watched = http.Request.Query[EventStream.WatchParameter];
        if (watched.Count > EventStream.MaxWatches)
            throw Refusal.Malformed($"A stream watches at most {EventStream.MaxWatches} paths.");
        foreach (var path in watched.OfType<string>()) views[path] = DocumentService.ViewOf(caller.Uid, path);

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
        var events = new List<Notice>();
        foreach (var path in changed)
        {
            var fields = await database.GetAsync(path);
            if (path != caller.SessionPath)
            {
                var state = Describe(path, fields);
                // A change to a private field must not show as an event to someone who sees only the public ones.
                var hash = Secrets.Hash(state.Json);
                if (lastSent.GetValueOrDefault(path) != hash) events.Add(state);
                lastSent[path] = hash;
            }
            else if (fields is null)
            {
                await WriteAsync([new Notice(EventStream.SignedOut, "{}")], ended);
                return false;
            }
        }
        if (opening) events.Add(new Notice(EventStream.Ready, "{}"));
        await WriteAsync([.. events, .. notices], ended);
        return true;
    }

    private Notice Describe(string path, FieldMap? fields)
    {
        if (!views.TryGetValue(path, out var view))
            return new(
                EventStream.Account,
                JsonSerializer.Serialize(Account.From(caller.Uid, fields).Info, ProtocolJson.Default.AccountInfo));
        var state = new DocumentEvent(path, fields is not null, fields is null ? [] : view(fields));
        return new(EventStream.Document, JsonSerializer.Serialize(state, ProtocolJson.Default.DocumentEvent));
    }

    private async Task WriteAsync(List<Notice> events, CancellationToken ended)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ended);
        limit.CancelAfter(WriteLimit);
        var text = events.Count == 0 ? ":\n\n" : string.Concat(events.Select(e => $"event: {e.Name}\ndata: {e.Json}\n\n"));
        await http.Response.WriteAsync(text, limit.Token);
    }
}
