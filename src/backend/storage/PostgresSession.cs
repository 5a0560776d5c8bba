using System.Data;
using System.Text;
using Npgsql;
using NpgsqlTypes;

namespace Quillnest.Backend.Storage;

/// <summary>The statements of one piece of work on one pooled connection.</summary>
/// <param name="place">The storage's count of connections in use, given back with the connection.</param>
internal sealed class PostgresSession(NpgsqlConnection connection, IDisposable? place = null)
    : IStorageTransaction, IStorageSnapshot
{
    private const string Get = "SELECT fields FROM documents WHERE collection = $1 AND id = $2";
    private const string Upsert =
        "INSERT INTO documents VALUES ($1, $2, $3) ON CONFLICT (collection, id) DO UPDATE SET fields = excluded.fields";

    private static readonly string List = Bounded(
        "SELECT id, fields, ''::bytea AS key FROM documents WHERE collection = $1 AND id > $2 ORDER BY id LIMIT $3", "id", "$4");

    private static readonly string GetMany = Bounded(
        """
        SELECT d.id, d.fields, ''::bytea AS key, wanted.n
        FROM jsonb_array_elements_text($2::jsonb) WITH ORDINALITY AS wanted (id, n)
        JOIN documents d ON d.collection = $1 AND d.id = wanted.id COLLATE "C"
        """,
        "n", "$3");

    private static readonly string ScanForwards = Bounded(Scan(""), "key", "$4");
    private static readonly string ScanBackwards = Bounded(Scan(" DESC"), "key DESC", "$4");

    private NpgsqlTransaction? transaction;

    public bool IsBroken => connection.FullState == ConnectionState.Broken;

    /// <summary>Once the commit has been sent, a lost connection leaves its outcome unknown.</summary>
    public bool MayHaveCommitted { get; private set; }

    public async Task BeginAsync() => transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);

    /// <summary>Its reads from here on see the database as it is at the first of them, until it is disposed.</summary>
    /// <remarks>
    /// A long answer waits for its reader between two reads, for as long as the reader keeps up with the reply's minimum rate,
    /// and the reply's bound, not the server's idle time-out, ends one whose reader stops. It locks no row.
    /// </remarks>
    public async Task BeginReadingAsync()
    {
        transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead);
        await using var readOnly = new NpgsqlCommand(
            "SET TRANSACTION READ ONLY; SET LOCAL idle_in_transaction_session_timeout = 0", connection);
        await readOnly.ExecuteNonQueryAsync();
    }

    public Task<byte[]?> GetAsync(string path) => GetAsync(path, locked: false);

    public Task<byte[]?> LockAsync(string path) => GetAsync(path, locked: true);

    public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids, long maxBytes) =>
        DocumentsAsync(Statement(GetMany, collection, Encoding.UTF8.GetString(ValueCodec.Encode(ids)), maxBytes));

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
        place?.Dispose();
    }

    // A sub-select leaves the planner one way to find the documents, whatever its statistics say.
    private static string Scan(string direction) => $"""
        SELECT k.id, (SELECT fields FROM documents d WHERE d.collection = k.collection AND d.id = k.id) AS fields, k.key
        FROM index_keys k WHERE k.key > $1 AND k.key < $2 ORDER BY k.key{direction} LIMIT $3
        """;

    // The running sum ends a batch once its bytes reach the bound. It counts the stored lengths, which PostgreSQL knows
    // without reading the documents, so those past the bound are never fetched.
    private static string Bounded(string rows, string order, string maxBytes) => $"""
        SELECT id, fields, key FROM (
            SELECT *, sum(octet_length(fields)) OVER (ORDER BY {order} ROWS UNBOUNDED PRECEDING) - octet_length(fields) AS before
            FROM ({rows}) AS batch) AS sized
        WHERE {ReadBound.ReadsOnSql("before", maxBytes)} ORDER BY {order}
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
