using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>
/// Everything that one reader's device gets from the back end and from outside services. Results and events continue on the
/// caller's synchronization context; failures are <see cref="CloudException"/>s.
/// </summary>
public sealed class CloudClient : IDisposable
{
    private readonly PendingWork pending = new();
    private readonly Task<Uri> address;
    private readonly string dataFolder;
    private readonly Transport transport;
    private readonly StandInAds standInAds;

    /// <param name="address">The back end's address. Requests wait for it, so an embedded back end may still be starting.</param>
    /// <param name="dataFolder">Where the session, the device's ids and the local reports are kept.</param>
    /// <param name="handler">Replaces the network stack; it stays the caller's to dispose.</param>
    /// <param name="time">Drives time-outs and the pauses between reconnections.</param>
    /// <param name="server">Names a shared back end, which gets a session of its own and never sees another's token.</param>
    public CloudClient(
        Task<Uri> address, string dataFolder, HttpMessageHandler? handler = null, TimeProvider? time = null,
        string? server = null)
    {
        time ??= TimeProvider.System;
        (this.address, this.dataFolder) = (address, dataFolder);
        transport = new Transport(address, handler, time, pending);
        var device = new DeviceIds(dataFolder);
        var events = new EventSource(transport, time, pending);
        Mail = new Mailbox(transport);
        Push = new PushClient(transport, device);
        Auth = new AuthClient(transport, new SessionFile(dataFolder, server), new DeviceStream(events, Push, Mail));
        Db = new Database(transport, events);
        Functions = new FunctionsClient(transport);
        Config = new RemoteConfig(transport);
        Web = new WebClient(transport);
        Analytics = new AnalyticsSink(new JsonLinesFile(Path.Combine(dataFolder, "analytics.jsonl"), time, pending));
        Crashes = new CrashReporter(new JsonLinesFile(Path.Combine(dataFolder, "crashes.jsonl"), time, pending));
        Ads = standInAds = new StandInAds(Config, device, Path.Combine(dataFolder, "ads.json"), time, StandIns);
        Google = new StandInProvider(ProviderIds.Google, transport, StandIns);
        Facebook = new StandInProvider(ProviderIds.Facebook, transport, StandIns);
        Apple = new StandInProvider(ProviderIds.Apple, transport, StandIns);
    }

    public Database Db { get; }
    public AuthClient Auth { get; }
    public FunctionsClient Functions { get; }
    public RemoteConfig Config { get; }
    public PushClient Push { get; }
    public Mailbox Mail { get; }
    public WebClient Web { get; }
    public AnalyticsSink Analytics { get; }
    public CrashReporter Crashes { get; }
    public IStoreReview StoreReview { get; init; } = new NoStoreReview();
    public IAdService Ads { get; init; }
    public ISocialProvider Google { get; init; }
    public ISocialProvider Facebook { get; init; }
    public ISocialProvider Apple { get; init; }

    /// <summary>Where the window plugs in what the stand-in services show.</summary>
    public StandInScreens StandIns { get; } = new();

    /// <summary>Why the embedded back end did not start; null while it is starting, and once it has.</summary>
    public Exception? StartFailure => address.Exception?.InnerException;

    /// <summary>Requests and writes that have not ended. An event stream counts only while it is first being opened.</summary>
    public int InFlight => pending.Count;

    /// <summary>Ends when nothing is in flight, including the work that finished work has led to.</summary>
    public Task WhenIdle() => pending.WhenIdle();

    /// <summary>Counts other work, such as reading a downloaded file, as in flight until it ends.</summary>
    public Task<T> Track<T>(Task<T> work) => pending.Track(work);

    /// <inheritdoc cref="Track{T}"/>
    public async Task Track(Task work) => await await Track(Task.WhenAny(work));

    /// <summary>Looks for faults that no retry would cure. It sends no request.</summary>
    public Task<DependencyStatus> CheckDependencies() => Track(Task.Run(async () =>
    {
        if (!await transport.Resolve("").Succeeds()) return DependencyStatus.BackEndNotStarted;
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.Create(Path.Combine(dataFolder, "write-check"), 1, FileOptions.DeleteOnClose).Dispose();
            return DependencyStatus.Available;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.DataFolderNotWritable;
        }
    }));

    /// <summary>Closes the event streams and fails whatever is still in flight.</summary>
    public void Dispose()
    {
        standInAds.Dispose();
        transport.Dispose();
    }
}
