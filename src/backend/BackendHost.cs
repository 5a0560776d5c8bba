using System.Globalization;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Logging.Abstractions;
using Quillnest.Backend.Http;

namespace Quillnest.Backend;

/// <summary>A running back end, inside the app or on its own.</summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Services services;
    private readonly ILogger log;
    private readonly RateLimits limits;
    private readonly Admission admission;
    private readonly ConnectionBounds? connections;
    private readonly Lazy<Task> stop;
    private readonly CancellationTokenSource stopping = new();
    private Task announcing = Task.CompletedTask;

    private BackendHost(WebApplication app, Services services, ConnectionBounds? connections, ILogger log)
    {
        (this.app, this.services, this.connections, this.log) = (app, services, connections, log);
        limits = new RateLimits(services.Options.Embedded ? null : services.Options.Limits);
        admission = new Admission(services.Options.Embedded ? null : services.Options.Limits, services);
        stop = new Lazy<Task>(() => Task.Run(StopAsync));
        BackOffice = new BackOffice(services);
    }

    /// <summary>The first address it listens on, ending in a slash.</summary>
    public Uri BaseAddress => new(app.Urls.First());

    public BackOffice BackOffice { get; }

    /// <summary>Opens the database, imports the content and listens, all off the caller's thread.</summary>
    public static Task<BackendHost> StartAsync(BackendOptions options) => Task.Run(async () =>
    {
        if (options.Smtp.Host != "" && options.PublicAddress is null)
            throw new InvalidOperationException("Sending mail needs the PublicAddress setting, for the links.");
        var log = (options.Logging ?? NullLoggerFactory.Instance).CreateLogger("Quillnest.Backend");
        var connections = options.Embedded
            ? null
            : ConnectionBounds.Create(options.Limits, FileLimit.InForce(), options.TrustedProxies, log);
        var building = Task.Run(() => Build(options, connections));
        Services services;
        try
        {
            services = await Services.OpenAsync(options, () => new Uri(building.Result.Urls.First()), log);
        }
        catch
        {
            await (await building).DisposeAsync();
            throw;
        }

        var host = new BackendHost(await building, services, connections, log);
        try
        {
            var importing = services.Importer.ImportAsync(options.ContentDirectory);
            host.MapRoutes();
            await importing;
            await host.app.StartAsync();
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
        if (connections is not null)
        {
            log.LogInformation(
                "It holds up to {Connections} connections at once, {PerAddress} from each client address, with {Files} open files allowed",
                connections.Total, connections.PerAddress, FileLimit.InForce()?.ToString(CultureInfo.InvariantCulture) ?? "unknown");
        }
        log.LogInformation("The back end listens on {Addresses}", string.Join(", ", host.app.Urls));
        // A new chapter can have many followers, and readers are not kept waiting for them.
        host.announcing = Task.Run(host.AnnounceAsync);
        return host;
    });

    /// <summary>
    /// Completes after SIGTERM or Ctrl+C, once the running requests have finished. Never for an embedded back end.
    /// </summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>Closes the event streams, lets running requests finish, and closes the database.</summary>
    public ValueTask DisposeAsync() => new(stop.Value);

    private static WebApplication Build(BackendOptions options, ConnectionBounds? connections)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // Bodies are read into memory of their own, which is counted, so what a connection holds of its input that nobody has
        // read may be small: the transport stops taking it in beyond that, and the server's buffer is as small.
        builder.WebHost.UseSockets(sockets => sockets.MaxReadBufferSize = RequestBodies.UnreadBytes);
        builder.WebHost.UseKestrelCore().UseUrls(options.Urls).ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = Exchange.MaxBodyBytes;
            kestrel.Limits.MaxRequestBufferSize = RequestBodies.UnreadBytes;
            if (options.Limits.MinBodyBytesPerSecond is > 0 and var rate)
                kestrel.Limits.MinRequestBodyDataRate = new(rate, kestrel.Limits.MinRequestBodyDataRate!.GracePeriod);
            if (connections is null) return;
            kestrel.Limits.MaxConcurrentConnections = connections.Ceiling;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(connections.OnConnectionAsync));
        });
        builder.Services.AddRoutingCore();
        // Below a warning the framework logs whole addresses, and the links in mails are secrets.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.Logging is { } logging) builder.Logging.AddProvider(new BorrowedLogging(logging));
        if (options.Embedded)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        }
        return builder.Build();
    }

    private void MapRoutes()
    {
        if (connections is not null) app.Use(connections.TrackAsync);
        if (services.Options.Limits is { StalledWriteSeconds: > 0 and var seconds } bounds)
        {
            var pace = new ReplyPace(TimeSpan.FromSeconds(seconds), bounds.MinReplyBytesPerSecond, services.Options.Time);
            app.Use(new StalledWrites(pace, log).InvokeAsync);
        }
        if (!services.Options.Embedded && services.Options.TrustedProxies.Count > 0)
        {
            // The framework would believe loopback too, and with no network at all anyone, so any local program or a client
            // behind a proxy that passes the header on could choose its own address and with it its own limits.
            var forwarding = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            forwarding.KnownProxies.Clear();
            forwarding.KnownIPNetworks.Clear();
            foreach (var network in services.Options.TrustedProxies) forwarding.KnownIPNetworks.Add(network);
            app.UseForwardedHeaders(forwarding);
        }
        app.Use(new ErrorReplies(log).InvokeAsync);
        app.Use(services.Replies.InvokeAsync);
        app.Use(admission.InvokeAsync);
        new Api(app, services, limits).Map(app.Lifetime.ApplicationStopping);
        FileRoutes.Map(app, services.Files);
        AccountPages.Map(app, services.Mails);
    }

    private async Task AnnounceAsync()
    {
        try
        {
            await services.Topics.DeliverAnnouncementsAsync(stopping.Token);
        }
        catch (Exception error)
        {
            log.LogError(error, "New chapters could not be announced; the next start or import goes on with them");
        }
    }

    private async Task StopAsync()
    {
        // What is left is delivered from where it stopped, at the next start.
        await stopping.CancelAsync();
        log.LogInformation("The back end stops");
        await announcing;
        stopping.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        limits.Dispose();
        admission.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>Leaves signals to the program that the back end is embedded in.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class BorrowedLogging(ILoggerFactory factory) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);

        public void Dispose()
        {
        }
    }
}
