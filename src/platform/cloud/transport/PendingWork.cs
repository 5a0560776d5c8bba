namespace Quillnest.Platform.Cloud;

/// <summary>Counts the work in flight.</summary>
internal sealed class PendingWork
{
    // A result is handed up through several awaits, and each may be a separate turn of the caller's context.
    private const int QuietTurns = 8;

    private readonly Lock gate = new();
    private TaskCompletionSource? idle;
    private int count;

    public int Count => Volatile.Read(ref count);

    /// <summary>The work counts until its result is back on the caller's context.</summary>
    public async Task<T> Track<T>(Task<T> work)
    {
        lock (gate) count++;
        try
        {
            return await work;
        }
        finally
        {
            lock (gate)
            {
                if (--count == 0)
                {
                    idle?.SetResult();
                    idle = null;
                }
            }
        }
    }

    public async Task WhenIdle()
    {
        for (var quiet = 0; quiet < QuietTurns; quiet++)
        {
            if (NextIdle() is { } busy)
            {
                await busy;
                quiet = 0;
            }

            await Task.Yield();
        }
    }

    private Task? NextIdle()
    {
        lock (gate) return count == 0 ? null : (idle ??= new(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }
}
