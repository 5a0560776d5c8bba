namespace Quillnest.Backend.Http;

/// <summary>
/// The bytes that replies and event streams may hold in memory at once on this instance, over all routes and accounts; see
/// <see cref="LimitOptions.ReplyMegabytes"/>. A reply takes its share before it builds what it holds, and gives it back once
/// its bytes have gone out. Takers wait up to <see cref="Wait"/>, and are then refused as busy, so that a crowd of large
/// answers is served a few at a time rather than all at once. What frees goes to the waiting account, or address, that holds
/// the least, and among those to the one that has waited longest: an account's replies wait behind its own, and a
/// newcomer's come next rather than after a crowd's. Off without a limit.
/// </summary>
internal sealed class ReplyMemory(long total, TimeProvider time)
{
    /// <summary>As long as a request waits for a busy instance's heavy places.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    // The largest answers go out in well under a second once they have their share.
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    private static readonly object Key = new();

    private readonly Lock gate = new();
    private readonly Dictionary<string, Holder> holders = [];
    private long arrivals;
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
        using var share = new ReplyShare(this) { Who = "address " + RateLimits.ClientOf(http) };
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

    /// <summary>Takes that many bytes for <paramref name="who"/>; false if they are not given within the wait.</summary>
    public async Task<bool> TakeAsync(string who, long bytes, CancellationToken aborted)
    {
        if (limit <= 0 || bytes <= 0) return true;
        Taker taker;
        lock (gate)
        {
            var holder = HolderOf(who);
            taker = new Taker(holder, bytes, arrivals++);
            holder.Waiting.AddLast(taker.Node);
            Grant();
            if (taker.Node.List is null) return true;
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
                if (taker.Node.List is null) Release(taker.Holder, bytes);
                else taker.Holder.Waiting.Remove(taker.Node);
                Forget(taker.Holder);
                Grant();
            }
            aborted.ThrowIfCancellationRequested();
            return false;
        }
    }

    public void Give(string who, long bytes)
    {
        if (limit <= 0 || bytes <= 0) return;
        lock (gate)
        {
            if (!holders.TryGetValue(who, out var holder)) return;
            Release(holder, bytes);
            Forget(holder);
            Grant();
        }
    }

    /// <summary>No share is larger than the whole, or it would wait for ever.</summary>
    public long Bounded(long bytes) => limit <= 0 ? bytes : Math.Min(bytes, limit);

    public static Refusal Busy() => Refusal.Busy(RetryAfter);

    private Holder HolderOf(string who)
    {
        if (!holders.TryGetValue(who, out var holder)) holders[who] = holder = new Holder(who);
        return holder;
    }

    private void Release(Holder holder, long bytes)
    {
        free += bytes;
        holder.Held -= bytes;
    }

    private void Forget(Holder holder)
    {
        if (holder.Held <= 0 && holder.Waiting.Count == 0) holders.Remove(holder.Who);
    }

    // The waiting holder with the least goes first; when its first taker does not fit, the others wait too, so that a large
    // share is not passed over for ever by small ones.
    private void Grant()
    {
        while (true)
        {
            Holder? next = null;
            foreach (var holder in holders.Values)
            {
                if (holder.Waiting.First is not { } first) continue;
                if (next is null || holder.Held < next.Held
                    || (holder.Held == next.Held && first.Value.Arrival < next.Waiting.First!.Value.Arrival))
                    next = holder;
            }
            if (next?.Waiting.First is not { } head || free < head.Value.Bytes) return;
            next.Waiting.RemoveFirst();
            free -= head.Value.Bytes;
            next.Held += head.Value.Bytes;
            head.Value.Ready.TrySetResult();
        }
    }

    private sealed class Holder(string who)
    {
        public string Who { get; } = who;
        public long Held { get; set; }
        public LinkedList<Taker> Waiting { get; } = [];
    }

    private sealed class Taker
    {
        public Taker(Holder holder, long bytes, long arrival)
        {
            (Holder, Bytes, Arrival) = (holder, bytes, arrival);
            Node = new LinkedListNode<Taker>(this);
        }

        public Holder Holder { get; }
        public long Bytes { get; }
        public long Arrival { get; }
        public LinkedListNode<Taker> Node { get; }
        public TaskCompletionSource Ready { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
