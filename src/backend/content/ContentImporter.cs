using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Content;

/// <summary>
/// Brings the database in line with the content folder. Any number of imports may run, also at the same time. The chapters
/// that it publishes are queued for announcement, and the caller has them delivered.
/// </summary>
internal sealed class ContentImporter(Database database, FileStore files, TimeProvider time, ILogger log)
{
    private const string StatePath = "_content/state";
    private const int DocumentsPerStep = 200;

    public async Task<ImportResult> ImportAsync(string? directory) =>
        (directory is null ? null : await ImportIfChangedAsync(directory)) ?? new ImportResult(0, 0, []);

    // A folder that cannot be listed fails the import; skipping it would pass for the removal of its documents.
    private static IEnumerable<FileInfo> FilesIn(string directory, string pattern) => new DirectoryInfo(directory)
        .EnumerateFiles(pattern, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false })
        .OrderBy(file => file.FullName, StringComparer.Ordinal);

    private static string Fingerprint(string directory) => Secrets.Hash(string.Join('\n', FilesIn(directory, "*")
        .Select(file => $"{Path.GetRelativePath(directory, file.FullName)} {file.Length} {file.LastWriteTimeUtc.Ticks}")));

    // A post needs its forum, and a reply its post.
    private static int Rank(Source source) =>
        DocumentPath.ParentOf(source.Path) != Paths.Posts ? 0 : source.Fields.Text("RepliedPostId") == "" ? 1 : 2;

    private async Task<ImportResult?> ImportIfChangedAsync(string directory)
    {
        var documents = Path.Combine(directory, "documents");
        if (!Directory.Exists(documents))
        {
            // Taking this for an empty catalogue would withdraw every story over a mistyped path.
            log.LogWarning("Nothing was imported: {Directory} has no documents folder", directory);
            return null;
        }
        var fingerprint = Fingerprint(directory);
        if (fingerprint == (await database.GetAsync(StatePath)).Text("fingerprint")) return null;

        var result = await ImportChangesAsync(documents);
        foreach (var fault in result.Faults) log.LogError("{File}:{Line}: {Fault}", fault.File, fault.Line, fault.Message);
        log.LogInformation("Imported content: {Read} documents read, {Changed} changed", result.Read, result.Changed);
        // A folder with faults is read, and they are reported, at every start.
        var state = new FieldMap { ["fingerprint"] = result.Faults.Count == 0 ? fingerprint : "" };
        await database.WriteAsync(transaction => transaction.PutAsync(StatePath, state), unbounded: true);
        return result;
    }

    private async Task<ImportResult> ImportChangesAsync(string root)
    {
        var reader = new ContentReader(files);
        var sources = new List<Source>();
        var present = new HashSet<string>();
        foreach (var file in FilesIn(root, "*.json").Select(file => file.FullName))
        {
            var path = Path.GetRelativePath(root, file)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
            present.Add(path);
            if (!Publisher.Accepts(path))
                reader.Faults.Add(new ContentFault(file, 1, $"{path} is not a document that content can hold."));
            else if (reader.Read(file) is { } fields) sources.Add(new Source(file, path, fields));
        }

        var changed = 0;
        foreach (var step in sources.OrderBy(Rank).Chunk(DocumentsPerStep))
        {
            var (count, faults) = await database.WriteAsync(transaction => PublishAsync(transaction, step), unbounded: true);
            changed += count;
            reader.Faults.AddRange(faults);
        }
        foreach (var path in (await Publisher.ImportedPathsAsync(database)).Where(path => !present.Contains(path)))
        {
            await database.WriteAsync(
                transaction => new Publisher(transaction, time.Now()).WithdrawAsync(path), unbounded: true);
            changed++;
        }
        return new ImportResult(sources.Count, changed, reader.Faults);
    }

    private async Task<(int Changed, List<ContentFault> Faults)> PublishAsync(Transaction transaction, Source[] sources)
    {
        var publisher = new Publisher(transaction, time.Now());
        var (changed, faults) = (0, new List<ContentFault>());
        foreach (var source in sources)
        {
            try
            {
                if (await publisher.ImportAsync(source.Path, source.Fields)) changed++;
            }
            catch (Refusal refusal)
            {
                faults.Add(new ContentFault(source.File, 1, refusal.Message));
            }
        }
        return (changed, faults);
    }

    private sealed record Source(string File, string Path, FieldMap Fields);
}
