using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Sends requests off the caller's thread, with one time-out and one kind of failure.</summary>
internal sealed class Transport(Task<Uri> address, HttpMessageHandler? handler, TimeProvider time, PendingWork pending)
    : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Lazy<HttpClient> http = new(() => new HttpClient(handler ?? new SocketsHttpHandler(), handler is null)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    private readonly CancellationTokenSource closing = new();
    private readonly Lock gate = new();
    private Task lastWrite = Task.CompletedTask;
    private long lastWriteAnsweredAt;

    /// <summary>The signed-in account's token. A request carries the one in force when it was issued.</summary>
    public string? Token { get; set; }

    public CancellationToken Closing => closing.Token;

    /// <summary>Raised with a token that the back end no longer knows.</summary>
    public event Action<string>? TokenRefused;

    /// <summary>Sent after the writes issued before it, so that a client always reads what it has written.</summary>
    public Task<TReply> Post<TReply>(string route, object body) => Issue<TReply>(route, body, Token, isWrite: false);

    /// <summary>Sent after the writes issued before it, and answered before any issued after it is sent.</summary>
    public Task<TReply> PostInOrder<TReply>(string route, object body, string? token) =>
        Issue<TReply>(route, body, token, isWrite: true);

    /// <summary>Runs any other exchange. Its deadline can be pushed back while a long body keeps arriving.</summary>
    public Task<T> Run<T>(Func<CancellationTokenSource, Task<T>> exchange) =>
        pending.Track(Task.Run(() => WithDeadline(Patience, exchange)));

    /// <summary>Makes an address that is relative to the back end absolute.</summary>
    public async Task<Uri> Resolve(string url)
    {
        var root = await Root().ConfigureAwait(false);
        return Uri.TryCreate(root, url.TrimStart('/'), out var resolved) && resolved.Scheme is "http" or "https"
            ? resolved
            : throw new CloudException(ErrorCodes.Malformed, "The address is not a web address.");
    }

    /// <summary>
    /// Gives a successful response as soon as its headers are in. Without content the request is a GET. A back end that has
    /// too much in hand, for the account or for itself, did none of the request, so it is sent again after the wait that
    /// the back end asks for, for as long as the caller's deadline allows.
    /// </summary>
    public async Task<HttpResponseMessage> Send(string url, HttpContent? content, string? token, CancellationToken cancel)
    {
        var address = await Resolve(url);
        try
        {
            while (true)
            {
                // A message is sent once; its content can be sent again.
                var request = new HttpRequestMessage(content is null ? HttpMethod.Get : HttpMethod.Post, address)
                {
                    Content = content,
                };
                if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                var response = await http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
                if (response.IsSuccessStatusCode) return response;
                CloudException refusal;
                using (response) refusal = Refusal((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(cancel));
                if (refusal is not { Code: ErrorCodes.TooManyRequests or ErrorCodes.Busy, RetryAfter: { } wait }
                    || wait >= Patience)
                    throw refusal;
                await Task.Delay(wait, time, cancel);
            }
        }
        finally
        {
            content?.Dispose();
        }
    }

    public async Task<T> WithDeadline<T>(TimeSpan limit, Func<CancellationTokenSource, Task<T>> exchange)
    {
        await Root();
        using var deadline = new CancellationTokenSource(limit, time);
        using var closed = Closing.Register(deadline.Cancel);
        try
        {
            deadline.Token.ThrowIfCancellationRequested();
            return await exchange(deadline).WaitAsync(deadline.Token);
        }
        catch (Exception error) when (deadline.IsCancellationRequested && error is not CloudException)
        {
            throw new CloudException(CloudException.TimedOut, "The back end did not answer in time.");
        }
        catch (Exception error) when (error is HttpRequestException or IOException or JsonException or OperationCanceledException)
        {
            throw new CloudException(CloudException.Unreachable, error.Message, error);
        }
    }

    public static T Parse<T>(ReadOnlySpan<byte> json) =>
        JsonSerializer.Deserialize(json, typeof(T), ProtocolJson.Default) is T value
            ? value
            : throw new JsonException("Empty reply.");

    public void ReportRefused(string token) => TokenRefused?.Invoke(token);

    public void Dispose()
    {
        closing.Cancel();
        if (http.IsValueCreated) http.Value.Dispose();
    }

    private async Task<TReply> Issue<TReply>(string route, object body, string? token, bool isWrite)
    {
        // Encoded at once: the caller is free to change its maps and lists afterwards.
        var json = JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), ProtocolJson.Default);
        var issuedAt = time.GetTimestamp();
        Task<TReply> reply;
        lock (gate)
        {
            var earlierWrite = lastWrite;
            // A queue may be as long as it likes while it moves, but a silent back end fails all of it in one time-out. Whether
            // the request waits is seen as it is issued, since the work below may start only after the earlier write has failed.
            var waitsInQueue = !earlierWrite.IsCompleted && address.IsCompleted;
            reply = Task.Run(async () =>
            {
                await earlierWrite.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                var silentSince = Math.Max(issuedAt, Volatile.Read(ref lastWriteAnsweredAt));
                var silence = waitsInQueue ? time.GetElapsedTime(silentSince) : TimeSpan.Zero;
                return await WithDeadline(
                    silence < Patience ? Patience - silence : TimeSpan.Zero,
                    deadline => Exchange<TReply>(route, json, token, isWrite, deadline.Token));
            });
            if (isWrite) lastWrite = reply;
        }

        try
        {
            return await pending.Track(reply);
        }
        catch (CloudException error) when (error.Code == ErrorCodes.Unauthenticated && token is not null)
        {
            ReportRefused(token);
            throw;
        }
    }

    private async Task<TReply> Exchange<TReply>(string route, byte[] json, string? token, bool isWrite, CancellationToken cancel)
    {
        try
        {
            var content = new ByteArrayContent(json) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
            using var response = await Send(route, content, token, cancel);
            return Parse<TReply>(await response.Content.ReadAsByteArrayAsync(cancel));
        }
        finally
        {
            if (isWrite && !cancel.IsCancellationRequested) Volatile.Write(ref lastWriteAnsweredAt, time.GetTimestamp());
        }
    }

    private async Task<Uri> Root()
    {
        try
        {
            var root = await address.WaitAsync(Closing).ConfigureAwait(false);
            return root.AbsolutePath.EndsWith('/') ? root : new Uri(root.AbsoluteUri + "/");
        }
        catch (Exception error)
        {
            throw new CloudException(CloudException.Unreachable, "No back end: " + error.Message, error);
        }
    }

    private static CloudException Refusal(int status, byte[] body)
    {
        try
        {
            var reply = Parse<ErrorReply>(body);
            return new CloudException(reply.Code ?? CloudException.Unreachable, reply.Error)
            {
                RetryAfter = reply.RetryAfter is { } seconds ? TimeSpan.FromSeconds(seconds) : null,
            };
        }
        catch (JsonException)
        {
            // A proxy in front of a shared back end turns a large body down with a page of its own.
            var code = status == (int)HttpStatusCode.RequestEntityTooLarge ? ErrorCodes.TooLarge : CloudException.Unreachable;
            return new CloudException(code, $"The server answered with status {status}.");
        }
    }
}
