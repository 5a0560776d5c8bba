using System.Collections;
using Quillnest.Backend.Content;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend;

/// <summary>
/// The operator's way in, past every rule. Listeners hear its changes. Its work runs on the thread pool, so it can be awaited
/// from any thread.
/// </summary>
public sealed class BackOffice
{
    private const int DocumentsPerStep = 500;

    private readonly Services services;

    internal BackOffice(Services services) => this.services = services;

    public Task<FieldMap?> GetAsync(string path) => Task.Run(() => services.Database.GetAsync(Checked(path)));

    public Task<List<Document>> QueryAsync(QueryRequest query) => Task.Run(() =>
    {
        QueryRunner.Validate(query);
        return services.Database.QueryAsync(query);
    });

    /// <summary>Stores the document as it is: no count moves, no forum opens and nobody is notified.</summary>
    public Task SetAsync(string path, IDictionary fields) => SetManyAsync([(path, fields)]);

    /// <summary>As <see cref="SetAsync"/>, in few transactions.</summary>
    public async Task SetManyAsync(IEnumerable<(string Path, IDictionary Fields)> documents)
    {
        foreach (var step in documents.Chunk(DocumentsPerStep))
        {
            await WriteAsync(async transaction =>
            {
                foreach (var (path, fields) in step)
                    await transaction.PutAsync(Checked(path), FieldValues.Replace(Checked(fields)));
            }).ConfigureAwait(false);
        }
    }

    public Task MergeAsync(string path, IDictionary fields) =>
        WriteAsync(transaction => transaction.MergeAsync(Checked(path), Checked(fields)));

    public Task DeleteAsync(string path) => WriteAsync(transaction => transaction.PutAsync(Checked(path), null));

    /// <summary>
    /// Stores the document as an import does: a story gets its forum, a post is counted, a new chapter announced.
    /// </summary>
    public Task PublishAsync(string path, IDictionary fields) => Task.Run(async () =>
    {
        var (document, now) = (FieldValues.Replace(Checked(fields)), services.Options.Time.Now());
        await WriteAsync(transaction => new Publisher(transaction, now).PublishAsync(Checked(path), document));
        await services.Topics.DeliverAnnouncementsAsync();
    });

    /// <summary>Imports the content folder, and announces the chapters that are published for the first time.</summary>
    public Task<ImportResult> ImportContentAsync() => Task.Run(async () =>
    {
        var result = await services.Importer.ImportAsync(services.Options.ContentDirectory);
        await services.Topics.DeliverAnnouncementsAsync();
        return result;
    });

    /// <summary>Runs a migration of stored data again from the start, such as <c>username-keys</c>.</summary>
    public Task MigrateAgainAsync(string name) => Task.Run(() => services.Migrations.RunAgainAsync(name));

    /// <summary>Keeps the file in the data folder, and gives the address that documents name it by.</summary>
    public string AddFile(string name, byte[] bytes) => services.Files.Add(name, bytes);

    private static string Checked(string path) =>
        DocumentPath.IsDocument(path) ? path : throw Refusal.Malformed($"{path} is not the path of a document.");

    private static FieldMap Checked(IDictionary fields)
    {
        var map = ValueCodec.Normalize(fields);
        FieldValues.Validate(map, allowInstructions: true);
        return map;
    }

    private Task WriteAsync(Func<Transaction, Task> work) => Task.Run(() => services.Database.WriteAsync(work, unbounded: true));
}
