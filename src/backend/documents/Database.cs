using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Documents;

/// <summary>The documents, without any question of who is asking.</summary>
internal sealed class Database(IStorage storage)
{
    public async Task<FieldMap?> GetAsync(string path) =>
        await storage.ReadAsync(reader => reader.GetAsync(path)) is { } json ? ValueCodec.DecodeFields(json) : null;

    public Task<List<Document>> QueryAsync(QueryRequest query) => new QueryRunner(storage, query).RunAsync();

    /// <summary>Reads the answer as it is taken, a few documents at a time.</summary>
    public IAsyncEnumerable<Document> StreamAsync(QueryRequest query, CancellationToken cancel) =>
        new QueryRunner(storage, query).StreamAsync(cancel);

    /// <summary>Applies all that the work changes, or nothing if it throws. The work may run more than once.</summary>
    public Task<T> WriteAsync<T>(Func<Transaction, Task<T>> work) => storage.WriteAsync(async session =>
    {
        var transaction = new Transaction(session);
        var result = await work(transaction);
        await transaction.CommitAsync();
        return result;
    });

    public Task WriteAsync(Func<Transaction, Task> work) => WriteAsync(async transaction =>
    {
        await work(transaction);
        return true;
    });
}
