using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Documents;

/// <summary>The documents, without any question of who is asking.</summary>
internal sealed class Database(IStorage storage)
{
    public async Task<FieldMap?> GetAsync(string path) =>
        await storage.ReadAsync(reader => reader.GetAsync(path)) is { } json ? ValueCodec.DecodeFields(json) : null;

    public Task<List<Document>> QueryAsync(QueryRequest query) =>
        storage.ReadAsync(reader => new QueryRunner(reader, query).RunAsync());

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
