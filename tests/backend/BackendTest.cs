using System.Text;
using Quillnest.Backend;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Gives each test a back end of its own on the given database, an empty content folder and a clock to move.</summary>
public abstract class BackendTest(Store store = Store.Sqlite) : IAsyncLifetime
{
    private TestDatabase? database;
    private TestBackend? backend;

    protected string? Postgres => database?.ConnectionString;
    protected TestBackend Backend => backend ?? throw new InvalidOperationException("The back end has not started.");
    protected ManualTime Time { get; } = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
    protected RecordedLog Log { get; } = new();
    protected string ContentDirectory { get; } = Directory.CreateTempSubdirectory("quillnest-content-").FullName;

    /// <summary>Someone without a token.</summary>
    protected TestReader Stranger => new(Backend.BaseAddress);

    public virtual async ValueTask InitializeAsync()
    {
        Assert.SkipWhen(store == Store.Postgres && !TestDatabase.IsAvailable, TestDatabase.Missing);
        database = store == Store.Postgres ? await TestDatabase.CreateAsync() : null;
        backend = await TestBackend.StartAsync(
            ContentDirectory, Time, Log, options => Adjust(options with { Postgres = Postgres }));
    }

    public virtual async ValueTask DisposeAsync()
    {
        if (backend is not null) await backend.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
        Directory.Delete(ContentDirectory, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Until so many waits are under way on the back end: each request, reply or body that waits for a place sets a timer on
    /// the back end's clock for the end of its wait.
    /// </summary>
    protected Task UntilWaitingAsync(int waits) => Task.Run(async () =>
    {
        while (Time.Timers < waits) await Task.Delay(1);
    }).WaitAsync(TimeSpan.FromSeconds(30));

    /// <summary>Fields from JSON in which single quotes stand for double ones.</summary>
    public static Fields Json(string json) =>
        ValueCodec.DecodeFields(Encoding.UTF8.GetBytes(json.Replace('\'', '"')));

    /// <summary>The status that a request is answered with.</summary>
    public static async Task<int> StatusOf(Task request)
    {
        try
        {
            await request;
            return 200;
        }
        catch (Refusal refusal)
        {
            Assert.NotEmpty(refusal.Message);
            return refusal.Status;
        }
    }

    protected static async Task<string> CodeOf(Task request) => (await Assert.ThrowsAsync<Refusal>(() => request)).Code;

    protected static void AssertJson(string expected, object? actual) =>
        Assert.Equal(
            Encoding.UTF8.GetString(ValueCodec.Encode(Json(expected))), Encoding.UTF8.GetString(ValueCodec.Encode(actual)));

    protected virtual BackendOptions Adjust(BackendOptions options) => options;

    protected async Task<List<Fields>> NotificationsOf(TestReader reader) =>
    [
        .. (await Backend.FieldAsync($"{reader.UserPath}/Notifications/NotificationData", "Notifications") as List<object?> ?? [])
            .Cast<Fields>(),
    ];
}
