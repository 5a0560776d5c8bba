using System.Collections.Concurrent;

namespace Quillnest.Backend.Storage;

/// <summary>
/// Storage in one SQLite file: one writer at a time, and a bounded set of readers beside it. SQLite works on the caller's
/// thread, so the bound is also the most threads that reads hold; a read beyond it waits for a reader without holding one.
/// </summary>
internal sealed class SqliteStorage : IStorage
{
    private static readonly string[] Upgrades =
    [
        """
        CREATE TABLE documents (collection TEXT NOT NULL, id TEXT NOT NULL, fields TEXT NOT NULL, PRIMARY KEY (collection, id));
        CREATE TABLE index_keys (key BLOB PRIMARY KEY, collection TEXT NOT NULL, id TEXT NOT NULL) WITHOUT ROWID;
        """,
    ];

    private readonly string file;
    private readonly SqliteSession writer;
    private readonly SemaphoreSlim writerTurn = new(1);
    private readonly SemaphoreSlim readerTurns;
    private readonly ConcurrentStack<SqliteSession> idleReaders = [];
    private readonly ISignalSink signals;
    private volatile bool disposed;

    /// <summary>
    /// The readers unless the settings name their own: a few for each core, as a read mostly waits for nothing but the
    /// processor, and one more for each query that admission lets in at once, so that replies nobody reads never leave the
    /// others none.
    /// </summary>
    public static int Readers(int longAnswers) => 2 * Environment.ProcessorCount + longAnswers;

    public SqliteStorage(string file, ISignalSink signals, int readers)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(readers);
        this.file = file;
        this.signals = signals;
        readerTurns = new(readers);
        ReserveThreads(readers + 1);
        // SQLite gives its journal files the permissions of the database file.
        if (!File.Exists(file)) PrivateFiles.Open(file, FileMode.OpenOrCreate).Dispose();
        writer = new SqliteSession(file, signals);
        try
        {
            writer.Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL");
            writer.Upgrade(Upgrades);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    public async Task<T> ReadAsync<T>(Func<IStorageReader, Task<T>> work)
    {
        var reader = await LendAsync();
        try
        {
            return await work(reader);
        }
        finally
        {
            GiveBack(reader);
        }
    }

    // A read transaction of WAL: its reader stays on the snapshot it first reads, while the writer goes on.
    public async Task<IStorageSnapshot> SnapshotAsync()
    {
        var reader = await LendAsync();
        try
        {
            reader.BeginReading();
        }
        catch
        {
            GiveBack(reader);
            throw;
        }
        return new ReaderSnapshot(reader, () => GiveBack(reader));
    }

    public async Task<T> WriteAsync<T>(Func<IStorageTransaction, Task<T>> work)
    {
        await writerTurn.WaitAsync();
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                writer.Begin();
                return await work(writer);
            }
            finally
            {
                writer.RollBackIfOpen();
            }
        }
        finally
        {
            writerTurn.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await writerTurn.WaitAsync();
        disposed = true;
        CloseReaders();
        writer.Dispose();
        writerTurn.Release();
    }

    // SQLite works on the caller's thread, so every busy reader, and the writer, holds a thread of the pool. The pool adds
    // threads past its minimum only slowly, and until it does every other request waits, the health check's included; so
    // the minimum covers them besides what the rest of the process needs.
    private static void ReserveThreads(int count)
    {
        ThreadPool.GetMinThreads(out var workers, out var completions);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount + count), completions);
    }

    private async Task<SqliteSession> LendAsync()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        await readerTurns.WaitAsync();
        if (idleReaders.TryPop(out var reader)) return reader;
        try
        {
            return new SqliteSession(file, signals);
        }
        catch
        {
            readerTurns.Release();
            throw;
        }
    }

    private void GiveBack(SqliteSession reader)
    {
        try
        {
            reader.RollBackIfOpen();
            idleReaders.Push(reader);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        finally
        {
            readerTurns.Release();
            if (disposed) CloseReaders();
        }
    }

    private void CloseReaders()
    {
        while (idleReaders.TryPop(out var reader)) reader.Dispose();
    }
}
