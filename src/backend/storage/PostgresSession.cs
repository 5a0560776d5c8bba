using System.Data;
using System.Text;
using Npgsql;
using NpgsqlTypes;

namespace Quillnest.Backend.Storage;

/// <summary>The statements of one piece of work on one pooled connection.</summary>
internal sealed class PostgresSession(NpgsqlConnection connection) : IStorageTransaction, IAsyncDisposable
{
    private const string Get = "SELECT fields FROM documents WHERE collection = $1 AND id = $2";
    private const string Upsert =
        "INSERT INTO documents VALUES ($1, $2, $3) ON CONFLICT (collection, id) DO UPDATE SET fields = excluded.fields";

    // The running sum ends a batch once its bytes reach the bound. It counts the stored lengths, which PostgreSQL knows
    // without reading the documents, so those past the bound are never fetched.
    private const string List = """
        SELECT id, fields, ''::bytea FROM (
            SELECT id, fields,
                sum(octet_length(fields)) OVER (ORDER BY id ROWS UNBOUNDED PRECEDING) - octet_length(fields) AS before
            FROM documents WHERE collection = $1 AND id > $2 ORDER BY id LIMIT $3) AS batch
        WHERE before < $4 ORDER BY id
        """;

    private const string GetMany = """
        SELECT id, fields, ''::bytea FROM documents
        WHERE collection = $1 AND id IN (SELECT value COLLATE "C" FROM jsonb_array_elements_text($2::jsonb) AS value)
        """;

    private static readonly string ScanForwards = Scan("");
    private static readonly string ScanBackwards = Scan(" DESC");

    private NpgsqlTransaction? transaction;

    public bool IsBroken => connection.FullState == ConnectionState.Broken;

    /// <summary>Once the commit has been sent, a lost connection leaves its outcome unknown.</summary>
    public bool MayHaveCommitted { get; private set; }

    public async Task BeginAsync() => transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);

    public Task<byte[]?> GetAsync(string path) => GetAsync(path, locked: false);

    public Task<byte[]?> LockAsync(string path) => GetAsync(path, locked: true);

    public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids) =>
        DocumentsAsync(Statement(GetMany, collection, Encoding.UTF8.GetString(ValueCodec.Encode(ids))));

    public Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes) =>
        DocumentsAsync(Statement(List, collection, afterId, limit, maxBytes));

    public Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes) =>
        DocumentsAsync(Statement(backwards ? ScanBackwards : ScanForwards, above, below, limit, maxBytes));

    public async Task CommitAsync(IReadOnlyList<StoredChange> changes, IReadOnlyList<Signal> signals)
    {
        await using var batch = new NpgsqlBatch(connection);
        foreach (var statement in changes.SelectMany(Statements)) batch.BatchCommands.Add(statement);
        foreach (var signal in signals)
            batch.BatchCommands.Add(
                Statement("SELECT pg_notify($1, $2)", PostgresListener.Channel, PostgresListener.Encode(signal)));
        await batch.ExecuteNonQueryAsync();
        MayHaveCommitted = true;
        await (transaction ?? throw new InvalidOperationException("No transaction was begun.")).CommitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (transaction is not null) await transaction.DisposeAsync();
        await connection.DisposeAsync();
    }

    // A sub-select leaves the planner one way to find the documents, whatever its statistics say.
    private static string Scan(string direction) => $"""
        SELECT id, fields, key FROM (
            SELECT id, fields, key,
                sum(octet_length(fields)) OVER (ORDER BY key{direction} ROWS UNBOUNDED PRECEDING) - octet_length(fields) AS before
            FROM (
                SELECT k.id, k.key, (SELECT fields FROM documents d WHERE d.collection = k.collection AND d.id = k.id) AS fields
                FROM index_keys k WHERE k.key > $1 AND k.key < $2 ORDER BY k.key{direction} LIMIT $3) AS found) AS sized
        WHERE before < $4 ORDER BY key{direction}
        """;

    private static IEnumerable<NpgsqlBatchCommand> Statements(StoredChange change)
    {
        var (collection, id) = (change.Collection, change.Id);
        yield return change.Json is null
            ? Statement("DELETE FROM documents WHERE collection = $1 AND id = $2", collection, id)
            : Statement(Upsert, collection, id, new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Text, Value = change.Json });
        foreach (var key in change.RemovedKeys) yield return Statement("DELETE FROM index_keys WHERE key = $1", key);
        foreach (var key in change.AddedKeys)
            yield return Statement("INSERT INTO index_keys VALUES ($1, $2, $3) ON CONFLICT DO NOTHING", key, collection, id);
    }

    private static NpgsqlBatchCommand Statement(string sql, params ReadOnlySpan<object> values)
    {
        var statement = new NpgsqlBatchCommand(sql);
        foreach (var value in values) statement.Parameters.Add(value as NpgsqlParameter ?? new NpgsqlParameter { Value = value });
        return statement;
    }

    private async Task<byte[]?> GetAsync(string path, bool locked)
    {
        await using var batch = new NpgsqlBatch(connection);
        // A row lock cannot cover a document that does not exist yet. The read is a statement of its own so that it sees
        // what the lock's previous holder committed.
        if (locked) batch.BatchCommands.Add(Statement("SELECT pg_advisory_xact_lock(hashtextextended($1, 0))", path));
        batch.BatchCommands.Add(Statement(Get, DocumentPath.ParentOf(path), DocumentPath.IdOf(path)));
        await using var rows = await batch.ExecuteReaderAsync();
        if (locked) await rows.NextResultAsync();
        return await rows.ReadAsync() ? rows.GetFieldValue<byte[]>(0) : null;
    }

    private async Task<List<StoredDocument>> DocumentsAsync(NpgsqlBatchCommand statement)
    {
        await using var batch = new NpgsqlBatch(connection) { BatchCommands = { statement } };
        await using var rows = await batch.ExecuteReaderAsync();
        var documents = new List<StoredDocument>();
        while (await rows.ReadAsync())
            documents.Add(new(rows.GetString(0), rows.GetFieldValue<byte[]>(1), rows.GetFieldValue<byte[]>(2)));
        return documents;
    }
}
