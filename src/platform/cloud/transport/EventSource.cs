using System.Text;
using System.Text.Json;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Keeps event streams open, reconnecting until one is closed or refused.</summary>
internal sealed class EventSource(Transport transport, TimeProvider time, PendingWork pending)
{
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(8);

    /// <summary>
    /// Opens a stream for the account signed in now. Events arrive on the caller's context, and none after disposal.
    /// </summary>
    public IDisposable Open(string address, Action<string, byte[]> onEvent)
    {
        var stream = new OpenStream(address, transport.Token, onEvent);
        _ = pending.Track(stream.Opened.Task);
        Follow(stream).Forget();
        return stream;
    }

    private async Task Follow(OpenStream stream)
    {
        using var closed = transport.Closing.Register(stream.Dispose);
        var (pause, full) = (TimeSpan.Zero, false);
        while (!stream.Stop.IsCancellationRequested)
        {
            var startedAt = time.GetTimestamp();
            try
            {
                await Read(stream);
                full = false;
            }
            catch (CloudException error)
                when (error.Code is ErrorCodes.Unauthenticated or ErrorCodes.Forbidden or ErrorCodes.Malformed)
            {
                Log.Warning("An event stream was refused: " + error.Message);
                if (error.Code == ErrorCodes.Unauthenticated && stream.Token is { } token) transport.ReportRefused(token);
                return;
            }
            catch (CloudException error) when (error.Code == ErrorCodes.LimitReached)
            {
                // A stream of the account may end at any time, here or on another device, so it is asked for again, but
                // seldom, and said once.
                if (!full) Log.Warning("An event stream was refused, and is asked for again now and then: " + error.Message);
                (pause, full) = (LongestPause, true);
            }
            catch (Exception error) when (error is CloudException or IOException or HttpRequestException or JsonException
                or OperationCanceledException or ObjectDisposedException)
            {
                // A lost connection is routine, and reconnecting catches up.
                full = false;
            }
            finally
            {
                stream.Opened.TrySetResult(true);
            }

            // Only a stream that lasted earns an immediate retry, so a back end that drops each one is not hammered.
            if (time.GetElapsedTime(startedAt) > Transport.Patience) pause = TimeSpan.Zero;
            await Task.Delay(pause, time, stream.Stop)
                .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
            pause = TimeSpan.FromTicks(Math.Clamp(pause.Ticks * 2, FirstPause.Ticks, LongestPause.Ticks));
        }
    }

    private async Task Read(OpenStream stream)
    {
        using var response = await Task.Run(() => transport.WithDeadline(
            Transport.Patience, deadline => transport.Send(stream.Address, null, stream.Token, deadline.Token)));
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(stream.Stop);
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(silence.Token));
        var name = "";
        while (true)
        {
            // Measured by the wall clock, as the back end's keep-alive lines are.
            silence.CancelAfter(EventStream.KeepAlive * 3);
            if (await reader.ReadLineAsync(silence.Token) is not { } line || stream.Stop.IsCancellationRequested) return;
            if (line.StartsWith("event:", StringComparison.Ordinal)) name = line["event:".Length..].Trim();
            else if (line.StartsWith("data:", StringComparison.Ordinal)) Deliver(stream, name, line["data:".Length..]);
        }
    }

    private static void Deliver(OpenStream stream, string name, string data)
    {
        if (name == EventStream.Ready) stream.Opened.TrySetResult(true);
        if (name == EventStream.SignedOut) throw new CloudException(ErrorCodes.Unauthenticated, "The account was signed out.");
        try
        {
            stream.OnEvent(name, Encoding.UTF8.GetBytes(data));
        }
        catch (Exception error)
        {
            // One faulty event or handler must not end the stream.
            Log.Error($"Handling a \"{name}\" event failed: {error}");
        }
    }

    private sealed record OpenStream(string Address, string? Token, Action<string, byte[]> OnEvent) : IDisposable
    {
        private readonly CancellationTokenSource stop = new();

        public CancellationToken Stop => stop.Token;
        public TaskCompletionSource<bool> Opened { get; } = new();

        public void Dispose()
        {
            Opened.TrySetResult(true);
            stop.Cancel();
        }
    }
}
