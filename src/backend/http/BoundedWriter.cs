using System.Buffers;
using System.IO.Pipelines;

namespace Quillnest.Backend.Http;

/// <summary>
/// A response's writer whose every flush has to be taken in by the reader within a time, or the connection is ended: a
/// reader who stops reading would otherwise hold what was built for it, and its place, for as long as it keeps the
/// connection open.
/// </summary>
internal sealed class BoundedWriter(PipeWriter inner, HttpContext http, TimeSpan limit, ILogger log) : PipeWriter
{
    // A long write goes in pieces, so that the bound asks for progress rather than for the whole of it in time.
    private const int PieceBytes = 64 * 1024;

    public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

    public override long UnflushedBytes => inner.UnflushedBytes;

    public override void Advance(int bytes) => inner.Advance(bytes);

    public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    public override async ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        using var timeout = new CancellationTokenSource(limit);
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            return await inner.FlushAsync(bound.Token);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            // What the connection still holds goes with it; the reader asks again, as after any lost connection.
            log.LogInformation("{Route} was ended: its reader took nothing for {Seconds} s",
                ErrorReplies.RouteOf(http), limit.TotalSeconds);
            http.Abort();
            throw;
        }
    }

    public override async ValueTask<FlushResult> WriteAsync(
        ReadOnlyMemory<byte> source, CancellationToken cancellationToken = default)
    {
        while (true)
        {
            var piece = source[..Math.Min(source.Length, PieceBytes)];
            inner.Write(piece.Span);
            var result = await FlushAsync(cancellationToken);
            source = source[piece.Length..];
            if (source.IsEmpty || result.IsCompleted || result.IsCanceled) return result;
        }
    }
}
