namespace Quillnest.Backend.Http;

/// <summary>
/// A number of places shared among the accounts that want them. A place that frees goes to the waiting account that holds
/// the fewest, and among those to the one whose request has waited longest, so that one account's work waits behind its own
/// and a newcomer's comes next. The waiting room is shared too: when it is full, a newcomer takes the room of the newest
/// request of the account that holds and waits for the most places, if that is more than the newcomer's account would.
/// One account holds at most <paramref name="mostForOne"/> places, and its further requests wait even while places are
/// free, so that work that holds its place long, such as a reply that nobody reads, never holds them all.
/// </summary>
internal sealed class FairShares(int places, int waiting, TimeProvider time, int? mostForOne = null)
{
    private readonly int most = Math.Clamp(mostForOne ?? places, 1, places);
    private readonly Dictionary<string, Holder> holders = [];
    private readonly Lock gate = new();
    private int free = places;
    private int queued;
    private long arrivals;

    /// <summary>
    /// A place for <paramref name="who"/>, or null when the waiting room is full or the wait ended in vain. Throws when
    /// <paramref name="aborted"/> ends the wait. A caller that takes place after place for one piece of work gives it the
    /// <paramref name="order"/> that its first had, from <see cref="NextOrder"/>, so that among its own the oldest comes first
    /// and finishes, rather than each holding a part. <paramref name="waits"/> is told when the request has to wait.
    /// </summary>
    public async Task<IDisposable?> TakeAsync(
        string who, TimeSpan patience, CancellationToken aborted, long? order = null, Action? waits = null)
    {
        Waiter waiter;
        Waiter? displaced = null;
        lock (gate)
        {
            var holder = HolderOf(who);
            if (free > 0 && holder.Held < most)
            {
                free--;
                holder.Held++;
                return new Share(this, holder);
            }
            if (queued >= waiting)
            {
                // Counted with the places that it holds, so that an account waiting for its first is never the crowd.
                var crowded = holders.Values.Where(other => other.Waiting.Count > 0).MaxBy(Wanted);
                if (crowded is null || Wanted(crowded) <= Wanted(holder) + 1)
                {
                    Forget(holder);
                    return null;
                }
                displaced = crowded.Waiting.Last!.Value;
                Remove(displaced);
            }
            waiter = new Waiter(holder, order ?? arrivals++);
            var after = holder.Waiting.Last;
            while (after is not null && after.Value.Arrival > waiter.Arrival) after = after.Previous;
            waiter.Node = after is null ? holder.Waiting.AddFirst(waiter) : holder.Waiting.AddAfter(after, waiter);
            queued++;
        }
        displaced?.Answer.TrySetResult(false);
        waits?.Invoke();

        using var timeout = new CancellationTokenSource(patience, time);
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        await using (ended.Token.Register(() => GiveUp(waiter)))
        {
            if (await waiter.Answer.Task) return new Share(this, waiter.Holder);
        }
        aborted.ThrowIfCancellationRequested();
        return null;
    }

    /// <summary>The places that <paramref name="who"/> holds.</summary>
    public int HeldBy(string who)
    {
        lock (gate) return holders.GetValueOrDefault(who)?.Held ?? 0;
    }

    /// <summary>Who holds the most places besides <paramref name="who"/>, and how many; null when nobody else holds one.</summary>
    public (string Who, int Held)? MostHeldBesides(string who)
    {
        lock (gate)
        {
            var most = holders.Values.Where(holder => holder.Who != who && holder.Held > 0).MaxBy(holder => holder.Held);
            return most is null ? null : (most.Who, most.Held);
        }
    }

    /// <summary>An order for a piece of work that takes many places, by when it came.</summary>
    public long NextOrder()
    {
        lock (gate) return arrivals++;
    }

    private static int Wanted(Holder holder) => holder.Held + holder.Waiting.Count;

    private Holder HolderOf(string who)
    {
        if (!holders.TryGetValue(who, out var holder)) holders[who] = holder = new Holder(who);
        return holder;
    }

    private void GiveUp(Waiter waiter)
    {
        lock (gate)
        {
            if (waiter.Node?.List is null) return;
            Remove(waiter);
        }
        waiter.Answer.TrySetResult(false);
    }

    private void Remove(Waiter waiter)
    {
        waiter.Holder.Waiting.Remove(waiter.Node!);
        queued--;
        Forget(waiter.Holder);
    }

    private void Forget(Holder holder)
    {
        if (holder is { Held: 0, Waiting.Count: 0 }) holders.Remove(holder.Who);
    }

    private void Release(Holder holder)
    {
        Waiter? next;
        lock (gate)
        {
            holder.Held--;
            next = holders.Values.Where(other => other.Waiting.Count > 0 && other.Held < most)
                .MinBy(other => (other.Held, other.Waiting.First!.Value.Arrival))?.Waiting.First!.Value;
            if (next is null) free++;
            else
            {
                next.Holder.Held++;
                Remove(next);
            }
            Forget(holder);
        }
        next?.Answer.TrySetResult(true);
    }

    private sealed class Holder(string who)
    {
        public string Who { get; } = who;
        public int Held { get; set; }
        public LinkedList<Waiter> Waiting { get; } = [];
    }

    private sealed class Waiter(Holder holder, long arrival)
    {
        public Holder Holder { get; } = holder;
        public long Arrival { get; } = arrival;
        public LinkedListNode<Waiter>? Node { get; set; }

        // Continues elsewhere, so that a release never runs the next request's work on the releasing thread.
        public TaskCompletionSource<bool> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Share(FairShares shares, Holder holder) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) shares.Release(holder);
        }
    }
}
