namespace Quillnest.Backend.Storage;

/// <summary>Lends a reader for one piece of work at a time.</summary>
internal interface IStorageReads
{
    /// <summary>The work may run more than once.</summary>
    Task<T> ReadAsync<T>(Func<IStorageReader, Task<T>> work);

    /// <summary>A reader of one moment, for work whose reads must agree with each other.</summary>
    Task<IStorageSnapshot> SnapshotAsync();
}
