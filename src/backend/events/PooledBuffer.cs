/*
 * Grows a rented array as a writer fills it: GetMemory and GetSpan make room through Reserve, and
 * Advance then counts what was written. Spans and memories handed out point into the array itself,
 * so they hold only until the next growth or Dispose.
 */
using System.Buffers;

namespace Quillnest.Backend.Events;

/// <summary>Bytes in an array of the shared pool, which goes back when disposed: a large event leaves no garbage.</summary>
internal sealed class PooledBuffer : IBufferWriter<byte>, IDisposable
{
    private byte[] array = ArrayPool<byte>.Shared.Rent(4096);
    private int length;

    public ReadOnlySpan<byte> Written => array.AsSpan(0, length);

    public ReadOnlyMemory<byte> WrittenMemory => array.AsMemory(0, length);

    public void Advance(int count) => length += count;

    public Memory<byte> GetMemory(int sizeHint = 0) => Reserve(sizeHint).AsMemory(length);

    public Span<byte> GetSpan(int sizeHint = 0) => Reserve(sizeHint).AsSpan(length);

    public void Dispose() => ArrayPool<byte>.Shared.Return(array);

    private byte[] Reserve(int sizeHint)
    {
        // A hint of 0 still needs one free byte, since an IBufferWriter must not hand out an empty
        // buffer.
        if (array.Length - length >= Math.Max(sizeHint, 1)) return array;
        // With 4000 of 4096 bytes used and a hint of 200, this rents at least 8192; a hint of 9000
        // rents at least 13000.
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(array.Length * 2, length + sizeHint));
        Written.CopyTo(larger);
        ArrayPool<byte>.Shared.Return(array);
        return array = larger;
    }
}
