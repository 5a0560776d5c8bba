using System.Threading.RateLimiting;

namespace Quillnest.Backend.Events;

/// <summary>The event streams open on this instance, counted for each account over all its sessions.</summary>
internal sealed class OpenStreams(int perAccount) : IDisposable
{
    private readonly PartitionedRateLimiter<string>? limiter = perAccount > 0
        ? PartitionedRateLimiter.Create<string, string>(uid => RateLimitPartition.GetConcurrencyLimiter(
            uid, _ => new ConcurrencyLimiterOptions { PermitLimit = perAccount, QueueLimit = 0 }))
        : null;

    /// <summary>
    /// Counts a stream of the account, or refuses it when the account holds <c>perAccount</c> already (0 is no limit). The
    /// limiter checks and counts in one step, so that streams opened at once cannot pass the limit together.
    /// </summary>
    /// <returns>Frees the place when disposed, however the stream ended.</returns>
    public IDisposable? Open(string uid)
    {
        if (limiter is null) return null;
        var lease = limiter.AttemptAcquire(uid);
        if (lease.IsAcquired) return lease;
        lease.Dispose();
        throw Refusal.LimitReached($"An account holds at most {perAccount} event streams open at once on one instance.");
    }

    public void Dispose() => limiter?.Dispose();
}
