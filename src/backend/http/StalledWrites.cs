using Microsoft.AspNetCore.Http.Features;

namespace Quillnest.Backend.Http;

/// <summary>
/// Ends the connection of any reply, an event stream's included, whose reader takes too little of it; see
/// <see cref="LimitOptions.StalledWriteSeconds"/> and <see cref="LimitOptions.MinReplyBytesPerSecond"/>. The server's minimum
/// data rate does not: it allows a write as many seconds as it holds bytes over the rate, which for one piece of a long
/// reply is minutes.
/// </summary>
internal sealed class StalledWrites(ReplyPace pace, ILogger log)
{
    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        var original = http.Features.GetRequiredFeature<IHttpResponseBodyFeature>();
        http.Features.Set<IHttpResponseBodyFeature>(
            new BoundedBody(original, new BoundedWriter(original.Writer, http, pace, log)));
        try
        {
            await next(http);
        }
        finally
        {
            http.Features.Set(original);
        }
    }
}
