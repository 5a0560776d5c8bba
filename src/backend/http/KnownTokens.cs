using System.Collections.Concurrent;

namespace Quillnest.Backend.Http;

/// <summary>
/// The accounts of the tokens lately found valid, kept in memory by the token's hash, so that a request is counted against
/// its account before its session is looked up again. A token that is not here, unknown, ended or not yet seen, is counted
/// against its client address until its session is found: made-up tokens share their sender's places and get none of their
/// own.
/// </summary>
internal sealed class KnownTokens(int capacity)
{
    private readonly ConcurrentDictionary<string, string> uids = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> order = new();

    public string? UidOf(string token) => uids.GetValueOrDefault(Secrets.Hash(token));

    public void Remember(string token, string uid)
    {
        var hash = Secrets.Hash(token);
        if (!uids.TryAdd(hash, uid)) return;
        order.Enqueue(hash);
        // The oldest go first; one that is still in use is found again, from its address, at its next request.
        while (uids.Count > capacity && order.TryDequeue(out var oldest)) uids.TryRemove(oldest, out _);
    }

    public void Forget(string token) => uids.TryRemove(Secrets.Hash(token), out _);
}
