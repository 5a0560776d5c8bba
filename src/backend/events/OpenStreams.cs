namespace Quillnest.Backend.Events;

/// <summary>
/// The event streams open on this instance, counted for each account over all its sessions, and the most that one of them
/// has held built but not yet written. Each instance counts for itself.
/// </summary>
internal sealed class OpenStreams(int perAccount)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, int> byAccount = [];
    private long mostHeld;

    /// <summary>In bytes, since the start.</summary>
    public long MostHeldByOne => Interlocked.Read(ref mostHeld);

    /// <summary>
    /// Counts a stream of the account, or refuses it when the account holds <c>perAccount</c> already (0 is no limit). The
    /// check and the count are one step, so that streams opened at once cannot pass the limit together.
    /// </summary>
    /// <returns>Frees the place when disposed, however the stream ended.</returns>
    public IDisposable Open(string uid)
    {
        lock (gate)
        {
            var open = byAccount.GetValueOrDefault(uid);
            if (perAccount > 0 && open >= perAccount)
                throw Refusal.LimitReached($"An account holds at most {perAccount} event streams open at once.");
            byAccount[uid] = open + 1;
        }
        return new Place(this, uid);
    }

    public void Held(long bytes)
    {
        for (var most = MostHeldByOne; bytes > most; most = MostHeldByOne)
            if (Interlocked.CompareExchange(ref mostHeld, bytes, most) == most) return;
    }

    private void Close(string uid)
    {
        lock (gate)
        {
            if (byAccount[uid] == 1) byAccount.Remove(uid);
            else byAccount[uid]--;
        }
    }

    private sealed class Place(OpenStreams streams, string uid) : IDisposable
    {
        private int closed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref closed, 1) == 0) streams.Close(uid);
        }
    }
}
