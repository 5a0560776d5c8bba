using System.Threading.RateLimiting;

namespace Quillnest.Backend.Http;

/// <summary>
/// Bounds the requests in flight: for each account, or each client address for a request without a valid token, so that
/// one cannot take what others need; and for the heavy work of the whole instance, which the accounts that want it share,
/// so that many accounts together stay within memory and a newcomer is not served after a crowd. Every bound applies before
/// anything is read from the database, and every wait for one ends. See <see cref="LimitOptions.RequestsPerAccount"/> and
/// <see cref="LimitOptions.HeavyRequestsAtOnce"/>; off without options, but for refusing a request without a token before
/// its body where the route needs a caller.
/// </summary>
internal sealed class Admission : IDisposable
{
    // A place frees as soon as a request ends, and most end in well under a second.
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    // Within the second the health check is given, and short beside the app's patience for a request.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    // About a megabyte of hashes and ids, far more than the accounts that one instance serves at once.
    private const int TokensKept = 10_000;

    private readonly Services services;
    private readonly PartitionedRateLimiter<string>? byCaller;
    private readonly FairShares? heavy;
    private readonly RequestBodies bodies;
    private readonly KnownTokens known = new(TokensKept);

    public Admission(LimitOptions? options, Services services)
    {
        this.services = services;
        bodies = new RequestBodies(options, services.Options.Time);
        if (options?.RequestsPerAccount is > 0 and var perCaller)
        {
            var queued = Math.Max(1, perCaller / 4);
            byCaller = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetConcurrencyLimiter(
                key, _ => new ConcurrencyLimiterOptions { PermitLimit = perCaller, QueueLimit = queued }));
        }
        // One account holds at most half of the heavy places, so that its replies that nobody reads leave the rest to others.
        if (options?.HeavyRequestsAtOnce is > 0 and var atOnce)
            heavy = new FairShares(atOnce, atOnce, services.Options.Time, mostForOne: Math.Max(1, atOnce / 2));
    }

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        var path = http.Request.Path;
        // Files are plain reads of the disk, and the health check is answered however full the instance is.
        if (path.StartsWithSegments(Routes.Health) || path.StartsWithSegments(Routes.Files.TrimEnd('/')))
        {
            await next(http);
            return;
        }
        var token = http.BearerToken();
        var needsCaller = CallerRequired.Of(http);
        if (token is null && needsCaller) throw Refuse(http, Refusal.Unauthenticated());

        // The session is looked up in the place of the account that the token was last found to be, or else in the
        // place of the client's address.
        var uid = token is null ? null : known.UidOf(token);
        var keyedBy = uid is null ? AddressOf(http) : AccountOf(uid);
        var place = await PlaceAsync(http, keyedBy);
        IDisposable? body = null;
        try
        {
            // Heavy work of a known account is looked up once it holds its share, so that one refused busy reads nothing.
            var heavyShare = heavy is not null && uid is not null && IsHeavy(path);
            if (heavyShare) body = await bodies.ReadAsync(http, keyedBy);
            using var share = heavyShare ? await ShareAsync(http, heavy!, uid!) : null;
            var caller = token is null ? null : await http.FindCallerAsync(services);
            if (caller is null && needsCaller)
            {
                if (token is not null) known.Forget(token);
                throw Refuse(http, Refusal.Unauthenticated());
            }
            var key = caller is null ? AddressOf(http) : AccountOf(caller.Uid);
            if (token is not null && caller?.Uid != uid)
            {
                if (caller is null) known.Forget(token);
                else known.Remember(token, caller.Uid);
                place?.Dispose();
                place = null;
                place = await PlaceAsync(http, key);
            }

            // A stream has a limit of its own, and holds no place once its caller is known.
            if (path.StartsWithSegments(Routes.Events))
            {
                place?.Dispose();
                place = null;
                await next(http);
                return;
            }

            // The body comes first, at the server's minimum rate, so that a slow one holds only its own account's place.
            body ??= await bodies.ReadAsync(http, key);
            // Heavy work of a token first seen here takes its share once its account is known.
            using var found = heavy is not null && caller is not null && !heavyShare && IsHeavy(path)
                ? await ShareAsync(http, heavy, caller.Uid)
                : null;
            await next(http);
        }
        finally
        {
            body?.Dispose();
            place?.Dispose();
        }
    }

    public void Dispose() => byCaller?.Dispose();

    private static bool IsHeavy(PathString path) => path.StartsWithSegments(Routes.Query)
        || path.StartsWithSegments(Routes.Write) || path.StartsWithSegments(Routes.Functions.TrimEnd('/'));

    private static string AccountOf(string uid) => "account " + uid;

    private static string AddressOf(HttpContext http) => "address " + RateLimits.ClientOf(http);

    // The body of a refused request is never read, so its connection ends with the refusal rather than waiting, kept
    // alive, for a sender who may never read it.
    private static Refusal Refuse(HttpContext http, Refusal refusal)
    {
        http.Response.Headers.Connection = "close";
        return refusal;
    }

    private async Task<RateLimitLease?> PlaceAsync(HttpContext http, string key)
    {
        // The memory of replies is shared among the same accounts and addresses as the places.
        ReplyMemory.ShareOf(http).Who = key;
        if (byCaller is null) return null;
        var aborted = http.RequestAborted;
        using var timeout = new CancellationTokenSource(Patience, services.Options.Time);
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted, timeout.Token);
        RateLimitLease place;
        try
        {
            place = await byCaller.AcquireAsync(key, 1, wait.Token);
        }
        catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
        {
            throw Refuse(http, Refusal.TooManyRequests(RetryAfter));
        }
        if (place.IsAcquired) return place;
        place.Dispose();
        throw Refuse(http, Refusal.TooManyRequests(RetryAfter));
    }

    private async Task<IDisposable> ShareAsync(HttpContext http, FairShares shares, string uid) =>
        await shares.TakeAsync(uid, Patience, http.RequestAborted) ?? throw Refuse(http, Refusal.Busy(RetryAfter));
}
