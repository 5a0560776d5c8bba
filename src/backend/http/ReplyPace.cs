namespace Quillnest.Backend.Http;

/// <summary>
/// How slowly a reader may take a reply: a piece may wait <see cref="Stall"/>, and longer while the reader's lead over
/// <see cref="MinBytesPerSecond"/> lasts, which is at most <see cref="Window"/>'s worth; see <see cref="BoundedWriter"/>.
/// </summary>
internal sealed record ReplyPace(TimeSpan Stall, long MinBytesPerSecond, TimeProvider Time)
{
    /// <summary>The most lead that a reader gathers, in seconds of the minimum rate.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Besides what the server's socket holds, the bytes on the way that a reader who takes nothing may hold: the server's own
    /// buffer, the piece being written and the reader's socket, at the most that a client may ask of the system by default.
    /// </summary>
    public const long BesideTheSocket = 512 * 1024;

    /// <summary>What a server's socket is taken to hold when it cannot be asked.</summary>
    public const long UnknownSocket = 4 << 20;

    /// <summary>How long a piece may wait, given the reader's lead in bytes.</summary>
    public TimeSpan Patience(long lead) =>
        MinBytesPerSecond <= 0 ? Stall : TimeSpan.FromSeconds(Math.Max(Stall.TotalSeconds, (double)lead / MinBytesPerSecond));

    /// <summary>
    /// The lead after a piece waited so long, while what the reader has surely taken, that is what went out beyond what the
    /// buffers on the way may hold, grew by so many bytes.
    /// </summary>
    public long LeadAfter(long lead, TimeSpan waited, long taken)
    {
        var spent = (long)(waited.TotalSeconds * MinBytesPerSecond);
        return Math.Min((long)(Window.TotalSeconds * MinBytesPerSecond), Math.Max(0, lead - spent) + taken);
    }
}
