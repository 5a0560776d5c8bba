using System.Runtime.InteropServices;

namespace Quillnest.Backend.Http;

/// <summary>
/// The process's limit on open files, which every connection takes one of. Known on Linux only; elsewhere it is null, and the
/// connection bounds fall back to a fixed number.
/// </summary>
internal static class FileLimit
{
    private const int OpenFiles = 7;

    /// <summary>Raises the soft limit to the hard one, which a process may do for itself, and gives the limit then in force.</summary>
    public static long? Raise()
    {
        // A refusal leaves the soft limit as it was, which is what is read then.
        if (Known && getrlimit(OpenFiles, out var limit) == 0 && limit.Soft < limit.Hard)
            _ = setrlimit(OpenFiles, limit with { Soft = limit.Hard });
        return InForce();
    }

    /// <summary>The soft limit, past which opening a file or accepting a connection fails.</summary>
    public static long? InForce() =>
        Known && getrlimit(OpenFiles, out var limit) == 0 ? (long)Math.Min(limit.Soft, long.MaxValue) : null;

    // The layout below is that of 64-bit Linux.
    private static bool Known => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Limits limits);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, in Limits limits);

    [StructLayout(LayoutKind.Sequential)]
    private record struct Limits(ulong Soft, ulong Hard);
}
