/*
 * Keeps one connection of its own listening on a Postgres channel and hands each decoded
 * notification to the sink. StartAsync makes the first connection and leaves RunAsync waiting on
 * it in the background; when it breaks, ReconnectAsync tries until another one listens, and the
 * sink is told of the gap. DisposeAsync cancels the token that all these waits share, which ends
 * the loop.
 */
using Npgsql;

namespace Quillnest.Backend.Storage;

/// <summary>Hears the signals of every instance, this one included, and reconnects for as long as the service runs.</summary>
internal sealed class PostgresListener : IAsyncDisposable
{
    /// <summary>
    /// Goes unquoted into LISTEN, where Postgres folds names to lower case, so capitals here would
    /// not match a pg_notify that spells them.
    /// </summary>
    public const string Channel = "quillnest";

    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(250);

    private readonly CancellationTokenSource stop = new();
    private readonly NpgsqlDataSource source;
    private readonly ISignalSink sink;
    private readonly ILogger log;
    private Task running = Task.CompletedTask;

    private PostgresListener(NpgsqlDataSource source, ISignalSink sink, ILogger log) =>
        (this.source, this.sink, this.log) = (source, sink, log);

    public static async Task<PostgresListener> StartAsync(NpgsqlConnectionStringBuilder settings, ISignalSink sink, ILogger log)
    {
        // Without keep-alives a connection that died silently would look like a quiet one.
        var own = new NpgsqlConnectionStringBuilder(settings.ConnectionString) { Pooling = false, KeepAlive = 10 };
        // The slim builder leaves out TLS unless it is asked for.
        var source = new NpgsqlSlimDataSourceBuilder(own.ConnectionString).EnableTransportSecurity().Build();
        var listener = new PostgresListener(source, sink, log);
        // The first connection is awaited, so a failure at the start reaches the caller instead of
        // being retried.
        listener.running = listener.RunAsync(await listener.ConnectAsync());
        return listener;
    }

    // A subject never holds a control character.
    public static string Encode(Signal signal) =>
        signal.PushJson is null ? signal.Subject : $"{signal.Subject}\n{signal.PushJson}";

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        // The loop ends by a cancellation exception, which is suppressed here; the source is
        // disposed only once the loop no longer uses it.
        await running.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        await source.DisposeAsync();
        stop.Dispose();
    }

    /// <summary>
    /// Splits at the first line break only, so later ones stay in the push; a payload without any
    /// is all subject.
    /// </summary>
    private static Signal Decode(string payload) =>
        payload.Split('\n', 2) is [var subject, var push] ? new Signal(subject, push) : new Signal(payload);

    private async Task<NpgsqlConnection> ConnectAsync()
    {
        var connection = await source.OpenConnectionAsync(stop.Token);
        try
        {
            // Attached before LISTEN, so that no early notification goes unheard.
            connection.Notification += (_, notice) => sink.Receive(Decode(notice.Payload));
            await using var listen = new NpgsqlCommand($"LISTEN {Channel}", connection);
            await listen.ExecuteNonQueryAsync(stop.Token);
            return connection;
        }
        catch
        {
            // Otherwise each failed retry would leave a connection open.
            await connection.DisposeAsync();
            throw;
        }
    }

    private async Task RunAsync(NpgsqlConnection connection)
    {
        while (true)
        {
            try
            {
                // The inner loop ends only by an exception, and the broken connection is disposed
                // before another is opened.
                await using (connection)
                {
                    while (true) await connection.WaitAsync(stop.Token);
                }
            }
            catch (Exception error) when (!stop.IsCancellationRequested)
            {
                log.LogWarning("Lost the database's change feed: {Reason}", error.Message);
            }
            connection = await ReconnectAsync();
            log.LogInformation("The database's change feed is back");
            // Postgres keeps nothing for a listener that is away. The gap is reported once LISTEN
            // is active again, so later signals are already being heard.
            sink.ReceiveGap();
        }
    }

    private async Task<NpgsqlConnection> ReconnectAsync()
    {
        while (true)
        {
            // The pause comes before the first attempt too, so a connection that keeps breaking
            // cannot make the loop spin.
            await Task.Delay(RetryPause, stop.Token);
            try
            {
                return await ConnectAsync();
            }
            catch (Exception error) when (!stop.IsCancellationRequested)
            {
                log.LogDebug("The database is still away: {Reason}", error.Message);
            }
        }
    }
}
