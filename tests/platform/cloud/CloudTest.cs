/*
 * Gives each test its own back end, folder, network and clock, with a client already signed in
 * anonymously. Tests replace the client with Restart or open further ones with Connect. Timers of
 * the client follow Time and move only when a test advances it, whereas Patience is measured in
 * real time and only stops a hung test.
 */
using System.Threading.Channels;
using Quillnest.Platform.Cloud;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Platform;

/// <summary>A signed-in client of a real back end, on a hand-driven clock and a network that can be made to fail.</summary>
public abstract class CloudTest : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    protected string Folder { get; } = Directory.CreateTempSubdirectory("quillnest-cloud-").FullName;
    protected ManualTime Time { get; } = new();
    protected TestNetwork Network { get; } = new();
    protected TestBackend Backend { get; private set; } = null!;
    protected CloudClient Cloud { get; private set; } = null!;
    protected string Uid => Cloud.Auth.CurrentUser!.Uid;
    protected string Notes => $"Users/{Uid}/Notes";

    public async ValueTask InitializeAsync()
    {
        Backend = await TestBackend.StartAsync();
        Cloud = Connect();
        await Cloud.Auth.SignInAnonymously();
        await Cloud.WhenIdle();
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first and is left to fall idle while its back end and network still
        // exist; the folder goes last, when nothing should be writing to it.
        Cloud.Dispose();
        await Cloud.WhenIdle();
        await Backend.DisposeAsync();
        Network.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A request that hangs ends in a TimeoutException, which is not a CloudException, so the
    /// assertion fails instead of waiting forever.
    /// </summary>
    protected static async Task<string> FailureOf(Task request) =>
        (await Assert.ThrowsAsync<CloudException>(() => request.WaitAsync(Patience))).Code;

    protected static Task<T> Next<T>(Channel<T> events) => events.Reader.ReadAsync().AsTask().WaitAsync(Patience);

    protected CloudClient Connect(string? folder = null, string? server = null) =>
        new(Task.FromResult(Backend.BaseAddress), folder ?? Folder, Network, Time, server);

    protected void Restart()
    {
        // The old client is disposed before the new one opens the same folder.
        Cloud.Dispose();
        Cloud = Connect();
        Cloud.Auth.Restore();
    }

    /// <summary>Lets the clock run until the task has ended, for timers that another thread has yet to set.</summary>
    protected async Task RunClockUntil(Task task)
    {
        using var limit = new CancellationTokenSource(Patience);
        while (!task.IsCompleted)
        {
            Time.Advance(TimeSpan.FromMilliseconds(100));
            // The real millisecond lets other threads set their timers. WhenAny does not throw for
            // a cancelled delay, hence the explicit check; nor does it pass on the task's own
            // failure, so callers await the task afterwards.
            await Task.WhenAny(task, Task.Delay(1, limit.Token));
            limit.Token.ThrowIfCancellationRequested();
        }
    }
}
