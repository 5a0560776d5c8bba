namespace Quillnest.Backend.Auth;

/// <summary>
/// Counts the wrong passwords given for each account, from whatever address, so that guessing one account's password stays
/// slow however many addresses the guesses come from. The count starts with the first wrong password and is forgotten an
/// hour later; at the limit even the right password waits until then. Each instance counts for itself.
/// </summary>
internal sealed class FailedSignIns(int limit, TimeProvider time)
{
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    private readonly Dictionary<string, Count> accounts = [];
    private readonly Lock gate = new();
    private DateTimeOffset nextSweep;

    /// <summary>
    /// Counts an attempt as failed before its password is checked, so that guesses sent at once cannot all pass the limit
    /// while their hashes are computed.
    /// </summary>
    public void Begin(string uid)
    {
        if (limit <= 0) return;
        var now = time.GetUtcNow();
        lock (gate)
        {
            Sweep(now);
            if (!accounts.TryGetValue(uid, out var count) || count.Ends <= now) count = new Count(0, now + Window);
            if (count.Failures >= limit) throw Refusal.TooManyRequests(count.Ends - now);
            accounts[uid] = count with { Failures = count.Failures + 1 };
        }
    }

    /// <summary>Takes back the attempt of a password that was right.</summary>
    public void Forgive(string uid)
    {
        if (limit <= 0) return;
        lock (gate)
        {
            if (!accounts.TryGetValue(uid, out var count)) return;
            if (count.Failures > 1) accounts[uid] = count with { Failures = count.Failures - 1 };
            else accounts.Remove(uid);
        }
    }

    // Only accounts that exist are counted, and the counts of an hour ago are dropped once an hour.
    private void Sweep(DateTimeOffset now)
    {
        if (now < nextSweep) return;
        nextSweep = now + Window;
        foreach (var (uid, count) in accounts)
        {
            if (count.Ends <= now) accounts.Remove(uid);
        }
    }

    private readonly record struct Count(int Failures, DateTimeOffset Ends);
}
