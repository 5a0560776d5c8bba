using System.Runtime.InteropServices;

namespace Quillnest.Platform.Device;

/// <summary>Settings of the system's allocator, which holds the pixels of every picture.</summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlockBytes = 1 << 20;

    /// <summary>
    /// Has large blocks go back to the system when they are freed. Left alone, the GNU allocator keeps them for reuse on the
    /// thread that made them, and an episode's backgrounds pile up although each was disposed.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var library)) return;
        if (NativeLibrary.TryGetExport(library, "mallopt", out _)) _ = SetOption(MmapThreshold, LargeBlockBytes);
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
