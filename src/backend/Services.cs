using Quillnest.Backend.Auth;
using Quillnest.Backend.Community;
using Quillnest.Backend.Content;
using Quillnest.Backend.Documents;
using Quillnest.Backend.Events;
using Quillnest.Backend.Functions;
using Quillnest.Backend.Http;
using Quillnest.Backend.Mail;
using Quillnest.Backend.Migrations;
using Quillnest.Backend.Storage;

namespace Quillnest.Backend;

/// <summary>The parts of the service, put together over one storage.</summary>
internal sealed class Services : IAsyncDisposable
{
    private readonly IStorage storage;

    private Services(BackendOptions options, IStorage storage, EventHub hub, Func<Uri> address, ILogger log)
    {
        (Options, this.storage, Hub) = (options, storage, hub);
        var time = options.Time;
        Database = new Database(storage);
        Files = new FileStore(options.DataDirectory, options.ContentDirectory);
        Documents = new DocumentService(Database, Files, time);
        Functions = new FunctionService(Database, Files, time, log);
        // Like the rate limits, the limit is off for the one reader of an embedded back end.
        Streams = new OpenStreams(options.Embedded ? 0 : options.Limits.StreamsPerAccount);
        var replyBytes = options.Embedded ? 0 : options.Limits.ReplyMegabytes * (1L << 20);
        (Replies, StreamReplies) = (new ReplyMemory(replyBytes - replyBytes / 4, time), new ReplyMemory(replyBytes / 4, time));
        Topics = new Topics(Database, time, options.Embedded ? 0 : options.Limits.SubscriptionsPerAccount, log);
        Providers = new StandInProviders(Database, time, options.Embedded || options.StandInProviders);
        var failures = new FailedSignIns(options.Embedded ? 0 : options.Limits.FailedSignInsPerHour, time);
        Auth = new AuthService(Database, Providers, failures);
        Mails = new AccountMails(Database, new PostOffice(options, address, hub, log), time);
        Importer = new ContentImporter(Database, Files, time, log);
        Migrations = new StoredDataMigrations(Database, log);
    }

    public BackendOptions Options { get; }
    public EventHub Hub { get; }
    public OpenStreams Streams { get; }
    public ReplyMemory Replies { get; }

    /// <summary>The part of the replies' memory that event streams take from.</summary>
    public ReplyMemory StreamReplies { get; }
    public Database Database { get; }
    public FileStore Files { get; }
    public DocumentService Documents { get; }
    public FunctionService Functions { get; }
    public Topics Topics { get; }
    public StandInProviders Providers { get; }
    public AuthService Auth { get; }
    public AccountMails Mails { get; }
    public ContentImporter Importer { get; }
    public StoredDataMigrations Migrations { get; }

    public static async Task<Services> OpenAsync(BackendOptions options, Func<Uri> listeningAddress, ILogger log)
    {
        var hub = new EventHub();
        // A long answer holds its reader or its connection while its taker reads, so each storage sizes them by the queries
        // that admission lets in at once.
        var longAnswers = options.Embedded ? 0 : options.Limits.HeavyRequestsAtOnce;
        var storage = string.IsNullOrEmpty(options.Postgres)
            ? new SqliteStorage(Path.Combine(options.DataDirectory, "backend.db"), hub, options.SqliteReaders ?? SqliteStorage.Readers(longAnswers))
            : await PostgresStorage.OpenAsync(options.Postgres, hub, log, longAnswers);
        var services = new Services(options, storage, hub, listeningAddress, log);
        try
        {
            // Before anything is served, so that nobody is answered from data in an older layout.
            await services.Migrations.RunAsync();
            return services;
        }
        catch
        {
            await services.DisposeAsync();
            throw;
        }
    }

    public ValueTask DisposeAsync()
    {
        Streams.Dispose();
        return storage.DisposeAsync();
    }
}
