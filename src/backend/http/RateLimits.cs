using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;

namespace Quillnest.Backend.Http;

/// <summary>
/// The rate limits, which are off without options. They are asked by the handlers instead of by middleware because a post is
/// known from its body and a mail's recipient from the database.
/// </summary>
internal sealed class RateLimits(LimitOptions? options) : IDisposable
{
    private readonly PartitionedRateLimiter<Bucket>? limiter =
        options is null ? null : PartitionedRateLimiter.Create<Bucket, Bucket>(PartitionOf);

    public void SignIn(HttpContext http) =>
        Take("sign-in", ClientOf(http), options?.SignInsPerMinute, TimeSpan.FromMinutes(1));

    public void NewAccount(HttpContext http) =>
        Take("account", ClientOf(http), options?.NewAccountsPerHour, TimeSpan.FromHours(1));

    public void Mail(HttpContext http, string recipient)
    {
        Take("mail-from", ClientOf(http), options?.MailsPerHour, TimeSpan.FromHours(1));
        Take("mail-to", recipient, options?.MailsPerHour, TimeSpan.FromHours(1));
    }

    public void Post(string uid) => Take("post", uid, options?.PostsPerMinute, TimeSpan.FromMinutes(1));

    public void Dispose() => limiter?.Dispose();

    private static RateLimitPartition<Bucket> PartitionOf(Bucket bucket) =>
        RateLimitPartition.GetFixedWindowLimiter(bucket, _ => new() { PermitLimit = bucket.Permits, Window = bucket.Window });

    public static string ClientOf(HttpContext http) => ClientOf(http.Connection.RemoteIpAddress);

    // One IPv6 customer commands a whole /64.
    public static string ClientOf(IPAddress? remote) => remote switch
    {
        { IsIPv4MappedToIPv6: true } address => address.MapToIPv4().ToString(),
        { AddressFamily: AddressFamily.InterNetworkV6 } address => Convert.ToHexString(address.GetAddressBytes(), 0, 8),
        var address => (address ?? IPAddress.None).ToString(),
    };

    private void Take(string kind, string who, int? permits, TimeSpan window)
    {
        if (limiter is null || permits is not > 0) return;
        using var lease = limiter.AttemptAcquire(new Bucket(kind, who, permits.Value, window));
        if (lease.IsAcquired) return;
        // A fixed window ends at the latest a whole window from now.
        throw Refusal.TooManyRequests(window);
    }

    private sealed record Bucket(string Kind, string Who, int Permits, TimeSpan Window);
}
