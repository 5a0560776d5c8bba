/*
 * Runs one asynchronous body under a token that is cancelled by Stop or by the end of the owner's
 * lifetime.
 */
namespace Quillnest.Platform.Engine;

/// <summary>A running routine of a component.</summary>
public sealed class Routine
{
    private readonly CancellationTokenSource cancellation;

    internal Routine(CancellationToken lifetime) => cancellation = CancellationTokenSource.CreateLinkedTokenSource(lifetime);

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        // Once Run has ended the source is disposed, and cancelling it would throw.
        if (!IsRunning) return;
        IsRunning = false;
        cancellation.Cancel();
    }

    internal async Task Run(Func<CancellationToken, Task> body)
    {
        try
        {
            await body(cancellation.Token);
        }
        finally
        {
            IsRunning = false;
            cancellation.Dispose();
        }
    }
}
