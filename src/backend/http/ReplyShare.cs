using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Http;

/// <summary>What one request or one stream holds of <see cref="ReplyMemory"/>; used by one task at a time.</summary>
internal sealed class ReplyShare(ReplyMemory? memory) : IDisposable
{
    /// <summary>Takes nothing, for a reply outside the bound, such as the refusal of a request.</summary>
    public static readonly ReplyShare None = new(null);

    public long Held { get; private set; }

    /// <summary>The account, or client address, whose share it is, among whom the memory is shared.</summary>
    public string Who
    {
        get;
        // What is held was taken for the one before, and goes back to it.
        set => field = memory is null || Held > 0 ? field : value;
    } = "";

    /// <summary>Holds at least that many bytes in all, or throws a busy refusal when they are not free in time.</summary>
    public async Task HoldAsync(long bytes, CancellationToken aborted)
    {
        if (memory is null) return;
        bytes = memory.Bounded(bytes);
        if (bytes <= Held) return;
        if (!await memory.TakeAsync(Who, bytes - Held, aborted)) throw ReplyMemory.Busy();
        Held = bytes;
    }

    /// <summary>
    /// Before a document is read: as much as any document may be, and one piece of it in the connection's buffer.
    /// </summary>
    public Task HoldForDocumentAsync(CancellationToken aborted) =>
        HoldAsync(Transaction.MaxDocumentBytes + Exchange.PieceBytes, aborted);

    /// <summary>
    /// Once a document is read: its stored bytes and one piece, less than was held for it, or more for a document of an
    /// older build or the operator's.
    /// </summary>
    public async Task HoldDocumentAsync(byte[]? stored, CancellationToken aborted)
    {
        var bytes = (stored?.Length ?? 0) + Exchange.PieceBytes;
        Keep(bytes);
        await HoldAsync(bytes, aborted);
    }

    /// <summary>Gives back all but that many bytes, once what they held is gone.</summary>
    public void Keep(long bytes)
    {
        if (memory is null || bytes >= Held) return;
        memory.Give(Who, Held - Math.Max(bytes, 0));
        Held = Math.Max(bytes, 0);
    }

    public void Dispose() => Keep(0);
}
