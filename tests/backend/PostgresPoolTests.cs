using Quillnest.Backend;
using Quillnest.Backend.Events;
using Quillnest.Backend.Storage;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>The pooled connections of PostgreSQL, which long answers hold while they are written.</summary>
public sealed class PostgresPoolTests
{
    [Fact]
    public async Task A_read_that_finds_every_connection_held_by_long_answers_is_told_busy_rather_than_that_the_database_is_away()
    {
        Assert.SkipWhen(!TestDatabase.IsAvailable, TestDatabase.Missing);
        await using var database = await TestDatabase.CreateAsync();
        await using var storage = await PostgresStorage.OpenAsync(
            $"{database.ConnectionString};Maximum Pool Size=2;Timeout=1", new EventHub(), new RecordedLog().CreateLogger("storage"),
            PostgresStorage.FreeConnections);
        await using var first = await storage.SnapshotAsync();
        await using var second = await storage.SnapshotAsync();

        var refusal = await Assert.ThrowsAsync<Refusal>(() => storage.ReadAsync(reader => reader.GetAsync("News/a")));
        Assert.Equal(ErrorCodes.Busy, refusal.Code);
    }
}
