using System.Threading.RateLimiting;

namespace Quillnest.Backend.Http;

/// <summary>
/// Bounds the requests in flight before their bodies are read: for each account, or each client address without a valid
/// token, so that one cannot take what others need; and for the heavy work of the whole instance, so that many accounts
/// together stay within memory. See <see cref="LimitOptions.RequestsPerAccount"/> and
/// <see cref="LimitOptions.HeavyRequestsAtOnce"/>; off without options.
/// </summary>
internal sealed class Admission : IDisposable
{
    // A place frees as soon as a request ends, and most end in well under a second.
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    // Within the second the health check is given, and short beside the app's patience for a request.
    private static readonly TimeSpan HeavyWait = TimeSpan.FromSeconds(2);

    private readonly Services services;
    private readonly PartitionedRateLimiter<string>? byCaller;
    private readonly ConcurrencyLimiter? heavy;

    public Admission(LimitOptions? options, Services services)
    {
        this.services = services;
        if (options?.RequestsPerAccount is > 0 and var perCaller)
        {
            var queued = Math.Max(1, perCaller / 4);
            byCaller = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetConcurrencyLimiter(
                key, _ => new ConcurrencyLimiterOptions { PermitLimit = perCaller, QueueLimit = queued }));
        }
        if (options?.HeavyRequestsAtOnce is > 0 and var atOnce)
            heavy = new ConcurrencyLimiter(new ConcurrencyLimiterOptions { PermitLimit = atOnce, QueueLimit = atOnce });
    }

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        var path = http.Request.Path;
        // A stream is long and has a limit of its own, files are plain reads of the disk, and the health check is answered
        // however full the instance is.
        if (path.StartsWithSegments(Routes.Health) || path.StartsWithSegments(Routes.Events)
            || path.StartsWithSegments(Routes.Files.TrimEnd('/')))
        {
            await next(http);
            return;
        }

        using var place = byCaller is null ? null : await byCaller.AcquireAsync(await KeyOfAsync(http), 1, http.RequestAborted);
        if (place is { IsAcquired: false }) throw Refuse(http, Refusal.TooManyRequests(RetryAfter));
        var isHeavy = path.StartsWithSegments(Routes.Query) || path.StartsWithSegments(Routes.Write)
            || path.StartsWithSegments(Routes.Functions.TrimEnd('/'));
        using var share = heavy is not null && isHeavy ? await WaitForHeavyAsync(http, heavy) : null;
        await next(http);
    }

    public void Dispose()
    {
        byCaller?.Dispose();
        heavy?.Dispose();
    }

    private async Task<string> KeyOfAsync(HttpContext http) =>
        await http.FindCallerAsync(services) is { } caller ? "account " + caller.Uid : "address " + RateLimits.ClientOf(http);

    // The body of a refused request is never read, so its connection ends with the refusal rather than waiting, kept
    // alive, for a sender who may never read it.
    private static Refusal Refuse(HttpContext http, Refusal refusal)
    {
        http.Response.Headers.Connection = "close";
        return refusal;
    }

    private async Task<RateLimitLease> WaitForHeavyAsync(HttpContext http, ConcurrencyLimiter heavy)
    {
        var aborted = http.RequestAborted;
        using var timeout = new CancellationTokenSource(HeavyWait, services.Options.Time);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        RateLimitLease share;
        try
        {
            share = await heavy.AcquireAsync(1, wait.Token);
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            throw Refuse(http, Refusal.Busy(RetryAfter));
        }
        if (share.IsAcquired) return share;
        share.Dispose();
        throw Refuse(http, Refusal.Busy(RetryAfter));
    }
}
