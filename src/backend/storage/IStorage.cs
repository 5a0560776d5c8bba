namespace Quillnest.Backend.Storage;

/// <summary>
/// All that the service asks of a database: encoded documents by path, one ordered set of index keys, and signals that go out
/// with a commit. A database that cannot be reached throws <see cref="System.Data.Common.DbException"/>.
/// </summary>
internal interface IStorage : IStorageReads, IAsyncDisposable
{
    /// <summary>The work may run more than once; unless it commits, nothing is changed.</summary>
    Task<T> WriteAsync<T>(Func<IStorageTransaction, Task<T>> work);
}
