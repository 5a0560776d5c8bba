using System.Buffers;
using System.IO.Pipelines;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;

namespace Quillnest.Backend.Http;

/// <summary>
/// A response's writer whose reader has to keep up with a minimum rate, or the connection is ended: a reader who stops
/// reading would otherwise hold what was built for it, and its place, for as long as it keeps the connection open.
/// </summary>
/// <remarks>
/// A flush ends only once the socket has room again, which on a link with large buffers comes in bursts: a reader taking
/// steadily may leave one piece waiting far longer than the stall bound and then take a megabyte at once. So a piece may wait
/// the stall bound, and beyond it for as long as the reader's lead over the minimum rate lasts; the lead grows with what the
/// reader takes, up to a window's worth, and shrinks at the minimum rate while a piece waits. What the buffers on the way may
/// hold, the server's socket (kept to a low-water mark of unsent bytes where the system has one) and a bound for the rest,
/// is not counted as taken, so a reader who takes nothing is ended once a piece has waited the stall bound.
/// </remarks>
internal sealed class BoundedWriter(PipeWriter inner, HttpContext http, ReplyPace pace, ILogger log) : PipeWriter
{
    // A long write goes in pieces, so that the bound asks for progress rather than for the whole of it in time.
    private const int PieceBytes = 64 * 1024;

    // Without a low-water mark, a socket on a fast link holds megabytes and wakes its writer only once a third of them drained.
    private const int LowWaterBytes = 128 * 1024;

    private readonly Socket? socket = http.Features.Get<IConnectionSocketFeature>()?.Socket;
    private bool? lowWater;
    private long unflushed;
    private long sent;
    private long taken;
    private long lead;

    public override bool CanGetUnflushedBytes => true;

    public override long UnflushedBytes => unflushed;

    public override void Advance(int bytes)
    {
        inner.Advance(bytes);
        unflushed += bytes;
    }

    public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    public override async ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        lowWater ??= SetLowWater(socket);
        var (bytes, started) = (unflushed, pace.Time.GetTimestamp());
        unflushed = 0;
        var patience = pace.Patience(lead);
        using var timeout = new CancellationTokenSource(patience, pace.Time);
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        try
        {
            var result = await inner.FlushAsync(bound.Token);
            sent += bytes;
            var surely = Math.Max(taken, sent - Buffered());
            lead = pace.LeadAfter(lead, pace.Time.GetElapsedTime(started), surely - taken);
            taken = surely;
            return result;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            // What the connection still holds goes with it; the reader asks again, as after any lost connection.
            log.LogInformation(
                "{Route} was ended: its reader kept below {Rate} bytes a second, so that a piece waited {Seconds} s for it "
                + "after {Sent} bytes", ErrorReplies.RouteOf(http), pace.MinBytesPerSecond, patience.TotalSeconds, sent);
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
            unflushed += piece.Length;
            var result = await FlushAsync(cancellationToken);
            source = source[piece.Length..];
            if (source.IsEmpty || result.IsCompleted || result.IsCanceled) return result;
        }
    }

    private long Buffered()
    {
        try
        {
            // The system grows a socket's buffer as its link allows, to megabytes on loopback.
            var held = lowWater == true ? LowWaterBytes : socket?.SendBufferSize ?? ReplyPace.UnknownSocket;
            return held + ReplyPace.BesideTheSocket;
        }
        catch (Exception error) when (error is ObjectDisposedException or SocketException)
        {
            return ReplyPace.UnknownSocket + ReplyPace.BesideTheSocket;
        }
    }

    /// <summary>
    /// Keeps what the socket holds unsent to a little, beside what is on its way to the reader, so that it takes more as the
    /// reader takes some rather than in bursts of megabytes; where the system has the means, on TCP.
    /// </summary>
    private static bool SetLowWater(Socket? socket)
    {
        const int tcpNotSentLowWater = 25;
        if (socket is not { ProtocolType: ProtocolType.Tcp } || !OperatingSystem.IsLinux()) return false;
        try
        {
            socket.SetRawSocketOption((int)SocketOptionLevel.Tcp, tcpNotSentLowWater, BitConverter.GetBytes(LowWaterBytes));
            return true;
        }
        catch (Exception error) when (error is ObjectDisposedException or SocketException)
        {
            return false;
        }
    }
}
