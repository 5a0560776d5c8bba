using System.Threading.RateLimiting;
using Npgsql;

namespace Quillnest.Backend.Storage;

/// <summary>Storage in PostgreSQL, which any number of instances can share.</summary>
internal sealed class PostgresStorage : IStorage
{
    /// <summary>
    /// The pooled connections that long answers leave to everything else. By default as many again are for a quarter of the
    /// queries that admission lets in at once; a long answer beyond them waits for one, as for a busy instance.
    /// </summary>
    public const int FreeConnections = 6;

    private const int MaxAttempts = 5;

    // The time-out frees the locks of an instance whose machine vanished in the middle of a transaction.
    private const string Defaults =
        "Timeout=5;Max Auto Prepare=20;Auto Prepare Min Usages=1;No Reset On Close=true;Enlist=false;"
        + "GSS Encryption Mode=Disable;Options=-c idle_in_transaction_session_timeout=30s;";

    private static readonly string[] Upgrades =
    [
        """
        CREATE TABLE documents (
            collection text COLLATE "C" NOT NULL, id text COLLATE "C" NOT NULL, fields text NOT NULL,
            PRIMARY KEY (collection, id));
        CREATE TABLE index_keys (key bytea PRIMARY KEY, collection text COLLATE "C" NOT NULL, id text COLLATE "C" NOT NULL);
        """,
    ];

    private readonly NpgsqlDataSource source;
    private readonly PostgresListener listener;

    // In front of the pool, so that a pool that is all in use is told apart from a server that is away: the first is busy.
    private readonly ConcurrencyLimiter connections;

    // A long answer holds its connection while its reader takes it, and those of readers who take slowly must not hold them all.
    private readonly ConcurrencyLimiter answers;
    private readonly TimeSpan connectionWait;

    private PostgresStorage(NpgsqlDataSource source, PostgresListener listener, NpgsqlConnectionStringBuilder settings)
    {
        (this.source, this.listener) = (source, listener);
        connections = new ConcurrencyLimiter(
            new ConcurrencyLimiterOptions { PermitLimit = settings.MaxPoolSize, QueueLimit = int.MaxValue });
        answers = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = settings.MaxPoolSize - Math.Min(FreeConnections, settings.MaxPoolSize / 2),
            QueueLimit = int.MaxValue,
        });
        connectionWait = TimeSpan.FromSeconds(settings.Timeout);
    }

    /// <param name="longAnswers">The queries that admission lets in at once, 0 for no bound.</param>
    public static async Task<IStorage> OpenAsync(string connectionString, ISignalSink signals, ILogger log, int longAnswers)
    {
        var settings = WithDefaults(connectionString, PoolSize(longAnswers));
        var source = new NpgsqlSlimDataSourceBuilder(settings.ConnectionString).EnableTransportSecurity().Build();
        try
        {
            await UpgradeAsync(source);
            return new PostgresStorage(source, await PostgresListener.StartAsync(settings, signals, log), settings);
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
    }

    /// <summary>The pool's size unless the connection string sets its own, for so many queries let in at once.</summary>
    public static int PoolSize(int longAnswers) => FreeConnections + Math.Max(FreeConnections, longAnswers);

    public Task<T> ReadAsync<T>(Func<IStorageReader, Task<T>> work) => RunAsync(work);

    // REPEATABLE READ keeps the snapshot of the first statement to the end.
    public async Task<IStorageSnapshot> SnapshotAsync()
    {
        for (var attempt = 1; ; attempt++)
        {
            var place = new Places(await TakeAsync(answers));
            PostgresSession session;
            try
            {
                place.Connection = await TakeAsync(connections);
                session = new PostgresSession(await source.OpenConnectionAsync(), place);
            }
            catch
            {
                place.Dispose();
                throw;
            }
            try
            {
                await session.BeginReadingAsync();
                return session;
            }
            catch (NpgsqlException) when (attempt == 1 && session.IsBroken)
            {
                await session.DisposeAsync();
                // After a restart of the server every pooled connection is as dead as this one.
                source.Clear();
            }
            catch
            {
                await session.DisposeAsync();
                throw;
            }
        }
    }

    public Task<T> WriteAsync<T>(Func<IStorageTransaction, Task<T>> work) => RunAsync<T>(async session =>
    {
        await session.BeginAsync();
        return await work(session);
    });

    public async ValueTask DisposeAsync()
    {
        await listener.DisposeAsync();
        await source.DisposeAsync();
        connections.Dispose();
        answers.Dispose();
    }

    private async Task<T> RunAsync<T>(Func<PostgresSession, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var connection = await TakeAsync(connections);
            await using var session = new PostgresSession(await source.OpenConnectionAsync());
            try
            {
                return await work(session);
            }
            catch (PostgresException error) when (error.SqlState == PostgresErrorCodes.DeadlockDetected && attempt < MaxAttempts)
            {
                // The server undid this transaction so that another could finish.
            }
            catch (NpgsqlException) when (attempt == 1 && session.IsBroken && !session.MayHaveCommitted)
            {
                // After a restart of the server every pooled connection is as dead as this one.
                source.Clear();
            }
        }
    }

    private async Task<RateLimitLease> TakeAsync(ConcurrencyLimiter places)
    {
        using var wait = new CancellationTokenSource(connectionWait);
        try
        {
            return await places.AcquireAsync(1, wait.Token);
        }
        catch (OperationCanceledException)
        {
            throw Refusal.Busy(TimeSpan.FromSeconds(1));
        }
    }

    private static NpgsqlConnectionStringBuilder WithDefaults(string connectionString, int poolSize)
    {
        try
        {
            return new NpgsqlConnectionStringBuilder($"Maximum Pool Size={poolSize};{Defaults}{connectionString}");
        }
        catch (ArgumentException)
        {
            // The parser's own message quotes the text, password and all.
            throw new FormatException("The Postgres setting is not of the form Host=...;Database=...;Username=...;Password=...");
        }
    }

    private static async Task UpgradeAsync(NpgsqlDataSource source)
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Instances that start together take turns, and the later ones find nothing left to do.
        await RunAsync("SELECT pg_advisory_xact_lock(0, 0)");
        await RunAsync("CREATE TABLE IF NOT EXISTS schema_versions (version integer PRIMARY KEY)");
        var version = await RunAsync("SELECT max(version) FROM schema_versions") as int? ?? 0;
        foreach (var script in SchemaVersion.Pending(Upgrades, version))
            await RunAsync($"{script} INSERT INTO schema_versions VALUES ({++version})");
        await transaction.CommitAsync();

        async Task<object?> RunAsync(string sql)
        {
            await using var command = new NpgsqlCommand(sql, connection);
            return await command.ExecuteScalarAsync();
        }
    }

    /// <summary>A long answer's place among the answers and its connection's, given back together.</summary>
    private sealed class Places(RateLimitLease answer) : IDisposable
    {
        public RateLimitLease? Connection { get; set; }

        public void Dispose()
        {
            Connection?.Dispose();
            answer.Dispose();
        }
    }
}
