using Microsoft.Extensions.Logging;
using Quillnest.Backend;

namespace Quillnest;

/// <summary>The back end inside this process. The rest of the app knows it only as an address.</summary>
public sealed class EmbeddedBackend
{
    private static readonly TimeSpan BrowserPatience = TimeSpan.FromSeconds(10);

    private readonly Task<BackendHost> host;
    private Task browserServed = Task.CompletedTask;

    /// <summary>Returns at once, so that the back end comes up while the window opens.</summary>
    public EmbeddedBackend(AppSettings settings, ILoggerFactory log) => host = Task.Run(() => Start(settings, log));

    public async Task<Uri> Address() => (await host).BaseAddress;

    /// <summary>The update prompt opens a page and quits, and the browser must still find somebody to serve it.</summary>
    public void KeepServing(Uri page)
    {
        if (page.IsLoopback) browserServed = Task.Delay(BrowserPatience, TimeProvider.System);
    }

    /// <exception cref="StartException">It never started.</exception>
    public async Task Stop()
    {
        await using var running = await host;
        await browserServed;
    }

    private static async Task<BackendHost> Start(AppSettings settings, ILoggerFactory log)
    {
        var folder = Path.Combine(settings.DataDirectory, "backend");
        try
        {
            return await BackendHost.StartAsync(new BackendOptions
            {
                DataDirectory = folder,
                ContentDirectory = settings.ContentDirectory,
                Embedded = true,
                Logging = log,
            });
        }
        catch (Exception error)
        {
            Log.Error($"The back end in {folder} could not start.", error);
            throw new StartException($"The back end in {folder} could not start: {error.Message}", error);
        }
    }
}
