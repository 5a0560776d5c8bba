using Quillnest.Backend.Storage;

namespace Quillnest.Backend.Documents;

/// <summary>The documents, without any question of who is asking.</summary>
internal sealed class Database(IStorage storage)
{
    public async Task<FieldMap?> GetAsync(string path) =>
        await GetStoredAsync(path) is { } json ? ValueCodec.DecodeFields(json) : null;

    /// <summary>The document as stored, undecoded.</summary>
    public Task<byte[]?> GetStoredAsync(string path) => storage.ReadAsync(reader => reader.GetAsync(path));

    public Task<List<Document>> QueryAsync(QueryRequest query) => new QueryRunner(storage, query).RunAsync();

    /// <summary>Reads the answer as it is taken, a few documents at a time.</summary>
    public IAsyncEnumerable<Document> StreamAsync(QueryRequest query, CancellationToken cancel) =>
        new QueryRunner(storage, query).StreamAsync(cancel);

    /// <summary>
    /// Applies all that the work changes, or nothing if it throws. The work may run more than once. Each document that it
    /// changes must stay within what a request may store, or the whole is refused with 413; only the operator's work, such
    /// as an import or a migration, is <paramref name="unbounded"/>.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<Transaction, Task<T>> work, bool unbounded = false) => storage.WriteAsync(async session =>
    {
        var transaction = new Transaction(session, bounded: !unbounded);
        var result = await work(transaction);
        await transaction.CommitAsync();
        return result;
    });

    /// <inheritdoc cref="WriteAsync{T}"/>
    public Task WriteAsync(Func<Transaction, Task> work, bool unbounded = false) => WriteAsync(
        async transaction =>
        {
            await work(transaction);
            return true;
        },
        unbounded);
}
