using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Quillnest.Backend.Http;

/// <summary>Turns whatever a request throws into a status with an <see cref="ErrorReply"/>, and logs the request.</summary>
internal sealed class ErrorReplies(ILogger log)
{
    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        http.Response.Headers.XContentTypeOptions = "nosniff";
        Refusal? refusal = null;
        try
        {
            await next(http);
            if (http is { Response: { HasStarted: false, StatusCode: 404 or 405 } })
                refusal = new Refusal(http.Response.StatusCode, ErrorCodes.NotFound, "There is no such route.");
        }
        catch (Exception) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception error)
        {
            refusal = Explain(error, http);
        }

        // A reply that broke off after it began must not end as if it were whole.
        if (refusal is not null && http.Response.HasStarted) http.Abort();
        else if (refusal is not null)
        {
            http.Response.StatusCode = refusal.Status;
            // Whole seconds, rounded up, so that a client that waits exactly that long is not refused again.
            var retryAfter = refusal.RetryAfter is { } wait ? (int)Math.Ceiling(wait.TotalSeconds) : (int?)null;
            if (retryAfter is { } seconds) http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            // Such as a long answer that found no connection for it: its sender comes back later, and meanwhile a
            // connection kept alive for one who may never read the refusal would be held for nothing.
            if (refusal.Code == ErrorCodes.Busy) http.Response.Headers.Connection = "close";
            await http.ReplyAsync(
                new ErrorReply(refusal.Message, refusal.Code, retryAfter), ProtocolJson.Default.ErrorReply);
        }
        // The route's pattern and nothing the caller sent: addresses, headers and bodies can all hold secrets.
        var level = refusal is null ? LogLevel.Debug : LogLevel.Information;
        if (log.IsEnabled(level))
        {
            log.Log(level, "{Route} answered {Status} {Code} in {Milliseconds} ms", RouteOf(http), http.Response.StatusCode,
                refusal?.Code ?? "ok", (int)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    public static string RouteOf(HttpContext http) =>
        (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    private Refusal Explain(Exception error, HttpContext http)
    {
        switch (error)
        {
            case Refusal refusal:
                return refusal;
            case BadHttpRequestException { StatusCode: 413 }:
                return new Refusal(413, ErrorCodes.TooLarge, "A body holds at most 1 MB.");
            case BadHttpRequestException { StatusCode: 408 }:
                return new Refusal(408, ErrorCodes.TooSlow, "The body came too slowly.");
            case BadHttpRequestException bad:
                return new Refusal(bad.StatusCode, ErrorCodes.Malformed, "The request is malformed.");
            case DbException or TimeoutException or SocketException:
                log.LogError("The database failed during {Route}: {Reason}", RouteOf(http), error.Message);
                return new Refusal(503, ErrorCodes.Unavailable, "The database is not available.");
            default:
                log.LogError(error, "{Route} failed", RouteOf(http));
                return new Refusal(500, ErrorCodes.Unavailable, "The back end failed.");
        }
    }
}
