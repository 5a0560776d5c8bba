namespace Quillnest.Backend.Http;

/// <summary>
/// The bytes that replies and event streams may hold in memory at once on this instance, over all routes and accounts; see
/// <see cref="LimitOptions.ReplyMegabytes"/>. A reply takes its share before it builds what it holds, and gives it back once
/// its bytes have gone out. Takers wait in the order they came, up to <see cref="Wait"/>, and are then refused as busy, so
/// that a crowd of large answers is served a few at a time rather than all at once. Off without a limit.
/// </summary>
internal sealed class ReplyMemory(long total, TimeProvider time)
{
    /// <summary>As long as a request waits for a busy instance's heavy places.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    // The largest answers go out in well under a second once they have their share.
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    private static readonly object Key = new();

    private readonly Lock gate = new();
    private readonly LinkedList<Taker> waiting = [];
    private readonly long limit = total;
    private long free = total;

    /// <summary>The share of the request, which its replies take from; nothing outside <see cref="InvokeAsync"/>.</summary>
    public static ReplyShare ShareOf(HttpContext http) =>
        http.Items.TryGetValue(Key, out var share) && share is ReplyShare found ? found : ReplyShare.None;

    /// <summary>
    /// Gives each request a share, empty at first, and gives back what it holds once the request is done. The refusal that
    /// may follow is small and takes nothing, so that a busy instance can still say so.
    /// </summary>
    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        using var share = new ReplyShare(this);
        http.Items[Key] = share;
        try
        {
            await next(http);
        }
        finally
        {
            http.Items.Remove(Key);
        }
    }

    /// <summary>Takes that many bytes, waiting behind those who came first; false if they are not free within the wait.</summary>
    public async Task<bool> TakeAsync(long bytes, CancellationToken aborted)
    {
        if (limit <= 0 || bytes <= 0) return true;
        var taker = new Taker(bytes);
        LinkedListNode<Taker> node;
        lock (gate)
        {
            if (waiting.Count == 0 && free >= bytes)
            {
                free -= bytes;
                return true;
            }
            node = waiting.AddLast(taker);
        }
        using var timeout = new CancellationTokenSource(Wait, time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        try
        {
            await taker.Ready.Task.WaitAsync(either.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            lock (gate)
            {
                // Given its share just as the wait ended: it goes back.
                if (node.List is null) free += bytes;
                else waiting.Remove(node);
                Grant();
            }
            aborted.ThrowIfCancellationRequested();
            return false;
        }
    }

    public void Give(long bytes)
    {
        if (limit <= 0 || bytes <= 0) return;
        lock (gate)
        {
            free += bytes;
            Grant();
        }
    }

    /// <summary>No share is larger than the whole, or it would wait for ever.</summary>
    public long Bounded(long bytes) => limit <= 0 ? bytes : Math.Min(bytes, limit);

    public static Refusal Busy() => Refusal.Busy(RetryAfter);

    private void Grant()
    {
        while (waiting.First is { } first && free >= first.Value.Bytes)
        {
            free -= first.Value.Bytes;
            waiting.RemoveFirst();
            first.Value.Ready.TrySetResult();
        }
    }

    private sealed class Taker(long bytes)
    {
        public long Bytes { get; } = bytes;
        public TaskCompletionSource Ready { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
