/*
 * Checks how SqliteStorage shares out its reading connections, on a database file in a temporary
 * folder of each test's own. One test uses up the readers and watches later reads wait; the other
 * checks the thread pool's minimum. The storage is disposed at the end of each test, before
 * Dispose deletes the folder.
 */
using Quillnest.Backend.Events;
using Quillnest.Backend.Storage;

namespace Quillnest.Tests.Backend;

/// <summary>The connections that read a SQLite file.</summary>
public sealed class SqliteReaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quillnest-sqlite-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_read_beyond_the_readers_waits_for_one_without_holding_its_caller_and_goes_on_once_one_is_back()
    {
        await using var storage = new SqliteStorage(Path.Combine(folder, "backend.db"), new EventHub(), readers: 2);
        await storage.WriteAsync(async transaction =>
        {
            await transaction.CommitAsync([new("News/a", "{}"u8.ToArray(), [], [])], []);
            return true;
        });
        // Two snapshots take both of the two readers, so whatever reads next has to wait.
        var held = new[] { await storage.SnapshotAsync(), await storage.SnapshotAsync() };

        var read = storage.ReadAsync(reader => reader.GetAsync("News/a"));
        var snapshot = storage.SnapshotAsync();
        Assert.False(read.IsCompleted);
        Assert.False(snapshot.IsCompleted);

        // One connection comes back and must serve the read first and the snapshot after it, as
        // held[1] is still out. Were the snapshot served first, awaiting the read would not end.
        await held[0].DisposeAsync();
        Assert.NotNull(await read);
        await (await snapshot).DisposeAsync();
        await held[1].DisposeAsync();
    }

    [Fact]
    public async Task The_pool_keeps_threads_for_every_reader_and_the_writer_beside_those_of_the_processors()
    {
        const int Readers = 100;
        await using var storage = new SqliteStorage(Path.Combine(folder, "backend.db"), new EventHub(), Readers);
        ThreadPool.GetMinThreads(out var workers, out _);
        // With 8 processors the minimum must be at least 8 + 100 + 1 = 109.
        Assert.True(workers >= Environment.ProcessorCount + Readers + 1, $"The pool starts only {workers} threads at once.");
    }
}
