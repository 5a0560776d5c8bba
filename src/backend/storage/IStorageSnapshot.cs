namespace Quillnest.Backend.Storage;

/// <summary>
/// A reader whose reads all see the documents as they were at its first read. Until it is disposed it holds a connection, and
/// the database keeps that moment's documents, so it is held for one answer only.
/// </summary>
internal interface IStorageSnapshot : IStorageReader, IAsyncDisposable;
