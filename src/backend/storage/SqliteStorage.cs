using System.Collections.Concurrent;

namespace Quillnest.Backend.Storage;

/// <summary>Storage in one SQLite file: one writer at a time, and readers beside it.</summary>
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
    private readonly ConcurrentStack<SqliteSession> idleReaders = [];
    private readonly ISignalSink signals;
    private volatile bool disposed;

    public SqliteStorage(string file, ISignalSink signals)
    {
        this.file = file;
        this.signals = signals;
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
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!idleReaders.TryPop(out var reader)) reader = new SqliteSession(file, signals);
        try
        {
            return await work(reader);
        }
        finally
        {
            idleReaders.Push(reader);
            if (disposed) CloseReaders();
        }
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

    private void CloseReaders()
    {
        while (idleReaders.TryPop(out var reader)) reader.Dispose();
    }
}
