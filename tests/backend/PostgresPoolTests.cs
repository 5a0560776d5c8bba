/*
 * Checks how many connections of the PostgreSQL pool long answers may hold at once. The tests take
 * snapshots from a storage with a very small pool and see who still gets a connection. They are
 * skipped where no test database is available.
 */
using Quillnest.Backend;
using Quillnest.Backend.Events;
using Quillnest.Backend.Storage;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>The pooled connections of PostgreSQL, which long answers hold while they are written.</summary>
public sealed class PostgresPoolTests : IAsyncLifetime
{
    private TestDatabase? database;

    public async ValueTask InitializeAsync()
    {
        Assert.SkipWhen(!TestDatabase.IsAvailable, TestDatabase.Missing);
        database = await TestDatabase.CreateAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (database is not null) await database.DisposeAsync();
    }

    [Fact]
    public async Task Long_answers_that_hold_their_share_of_the_pool_leave_the_rest_to_other_reads()
    {
        await using var storage = await OpenAsync(poolSize: 4);
        await using var first = await storage.SnapshotAsync();
        await using var second = await storage.SnapshotAsync();

        // Two snapshots hold two of the four connections. The third is refused as busy, and the
        // plain read below still gets through.
        var refusal = await Assert.ThrowsAsync<Refusal>(storage.SnapshotAsync);
        Assert.Equal(ErrorCodes.Busy, refusal.Code);
        Assert.Null(await storage.ReadAsync(reader => reader.GetAsync("News/a")));
    }

    [Fact]
    public async Task Long_answers_one_after_another_each_give_back_their_place()
    {
        await using var storage = await OpenAsync(poolSize: 2);

        // Eight rounds on a pool of two, so a place that was not given back would soon bring a
        // refusal.
        for (var n = 0; n < 8; n++)
        {
            await using var snapshot = await storage.SnapshotAsync();
            Assert.Null(await snapshot.GetAsync("News/a"));
        }
    }

    /// <summary>
    /// With 64 long answers allowed, the small pool is what limits them. A wait for a connection
    /// fails after one second.
    /// </summary>
    private Task<IStorage> OpenAsync(int poolSize) => PostgresStorage.OpenAsync(
        $"{database!.ConnectionString};Maximum Pool Size={poolSize};Timeout=1", new EventHub(),
        new RecordedLog().CreateLogger("storage"), longAnswers: 64);
}
