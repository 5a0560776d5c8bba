using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Quillnest.Backend.Storage;

/// <summary>
/// One SQLite connection with its prepared statements. SQLite works on the caller's thread, so nothing here waits.
/// </summary>
internal sealed class SqliteSession : IStorageTransaction, IDisposable
{
    private const string Scan = """
        SELECT d.id, d.fields, k.key FROM index_keys k CROSS JOIN documents d ON d.collection = k.collection AND d.id = k.id
        WHERE k.key > $1 AND k.key < $2 ORDER BY k.key
        """;

    private readonly SqliteConnection connection;
    private readonly ISignalSink sink;
    private readonly Dictionary<string, SqliteCommand> prepared = [];

    public SqliteSession(string file, ISignalSink sink)
    {
        this.sink = sink;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        // An operator's command may be writing to the same file.
        Execute("PRAGMA busy_timeout = 5000");
    }

    public void Begin() => Execute("BEGIN IMMEDIATE");

    /// <summary>Its reads from here on see the database as it is at the first of them, until it rolls back.</summary>
    public void BeginReading() => Execute("BEGIN");

    public void RollBackIfOpen()
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute("ROLLBACK");
    }

    public void Execute(string sql, params ReadOnlySpan<object> values) => Command(sql, values).ExecuteNonQuery();

    public void Upgrade(string[] upgrades)
    {
        Begin();
        var version = Convert.ToInt32(Command("PRAGMA user_version").ExecuteScalar(), CultureInfo.InvariantCulture);
        foreach (var script in SchemaVersion.Pending(upgrades, version)) Execute($"{script} PRAGMA user_version = {++version}");
        Execute("COMMIT");
    }

    public Task<byte[]?> GetAsync(string path)
    {
        const string Sql = "SELECT fields FROM documents WHERE collection = $1 AND id = $2";
        using var rows = Command(Sql, DocumentPath.ParentOf(path), DocumentPath.IdOf(path)).ExecuteReader();
        return Task.FromResult(rows.Read() ? rows.GetFieldValue<byte[]>(0) : null);
    }

    // The transaction already holds the only write lock there is.
    public Task<byte[]?> LockAsync(string path) => GetAsync(path);

    // In the order of the ids: json_each gives them in order and the cross join keeps it, where an ORDER BY would read every
    // document before handing out the first.
    public Task<List<StoredDocument>> GetManyAsync(string collection, IReadOnlyList<string> ids, long maxBytes) => Documents(
        Command(
            """
            SELECT d.id, d.fields, x'' FROM json_each($2) AS wanted
            CROSS JOIN documents d ON d.collection = $1 AND d.id = wanted.value
            """,
            collection, Encoding.UTF8.GetString(ValueCodec.Encode(ids))),
        maxBytes);

    public Task<List<StoredDocument>> ListAsync(string collection, string afterId, int limit, long maxBytes) => Documents(
        Command(
            "SELECT id, fields, x'' FROM documents WHERE collection = $1 AND id > $2 ORDER BY id LIMIT $3",
            collection, afterId, limit),
        maxBytes);

    public Task<List<StoredDocument>> ScanAsync(byte[] above, byte[] below, bool backwards, int limit, long maxBytes) =>
        Documents(Command(backwards ? Scan + " DESC LIMIT $3" : Scan + " LIMIT $3", above, below, limit), maxBytes);

    public Task CommitAsync(IReadOnlyList<StoredChange> changes, IReadOnlyList<Signal> signals)
    {
        const string Upsert =
            "INSERT INTO documents VALUES ($1, $2, CAST($3 AS TEXT)) ON CONFLICT DO UPDATE SET fields = excluded.fields";
        foreach (var change in changes)
        {
            var (collection, id) = (change.Collection, change.Id);
            if (change.Json is null) Execute("DELETE FROM documents WHERE collection = $1 AND id = $2", collection, id);
            else Execute(Upsert, collection, id, change.Json);
            foreach (var key in change.RemovedKeys) Execute("DELETE FROM index_keys WHERE key = $1", key);
            foreach (var key in change.AddedKeys)
                Execute("INSERT OR IGNORE INTO index_keys VALUES ($1, $2, $3)", key, collection, id);
        }
        Execute("COMMIT");
        foreach (var signal in signals) sink.Receive(signal);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        foreach (var command in prepared.Values) command.Dispose();
        connection.Dispose();
    }

    // SQLite finds each row as it is asked for, so the rows after the bound are never read.
    private static Task<List<StoredDocument>> Documents(SqliteCommand command, long maxBytes)
    {
        var documents = new List<StoredDocument>();
        var bytes = 0L;
        using var rows = command.ExecuteReader();
        while (ReadBound.ReadsOn(bytes, maxBytes) && rows.Read())
        {
            var json = rows.GetFieldValue<byte[]>(1);
            bytes += json.Length;
            documents.Add(new(rows.GetString(0), json, rows.GetFieldValue<byte[]>(2)));
        }
        return Task.FromResult(documents);
    }

    private SqliteCommand Command(string sql, params ReadOnlySpan<object> values)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            prepared[sql] = command = new SqliteCommand(sql, connection);
            for (var number = 1; number <= values.Length; number++)
                command.Parameters.Add(new SqliteParameter($"${number}", null));
        }
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        return command;
    }
}
