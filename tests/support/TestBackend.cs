using System.Collections;
using System.Text;
using Microsoft.Extensions.Logging;
using Quillnest.Backend;
using Quillnest.Backend.Content;

namespace Quillnest.Tests.Support;

/// <summary>A real embedded back end on a temporary folder, and the operator's access to it.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private BackendOptions options;
    private BackendHost host;

    private TestBackend(BackendOptions options, BackendHost host) => (this.options, this.host) = (options, host);

    /// <summary>The repository's own content folder, which tests must not change.</summary>
    public static string SampleContent => FindSampleContent(AppContext.BaseDirectory);

    public Uri BaseAddress => host.BaseAddress;
    public string DataDirectory => options.DataDirectory;
    public BackOffice BackOffice => host.BackOffice;

    /// <param name="content">A content folder to import, such as <see cref="SampleContent"/>; by default none.</param>
    /// <param name="adjust">Changes the options before the start.</param>
    public static async Task<TestBackend> StartAsync(
        string? content = null, TimeProvider? time = null, ILoggerFactory? logging = null,
        Func<BackendOptions, BackendOptions>? adjust = null)
    {
        var options = new BackendOptions
        {
            DataDirectory = Directory.CreateTempSubdirectory("quillnest-backend-").FullName,
            ContentDirectory = content,
            Embedded = true,
            Time = time ?? TimeProvider.System,
            Logging = logging,
        };
        options = adjust?.Invoke(options) ?? options;
        if (options.Urls.EndsWith(":0", StringComparison.Ordinal))
            options = options with { Urls = options.Urls[..^1] + TestPorts.Next() };
        return new TestBackend(options, await BackendHost.StartAsync(options).ConfigureAwait(false));
    }

    /// <summary>The document's fields, or null when there is none.</summary>
    public Task<Fields?> GetAsync(string path) => BackOffice.GetAsync(path);

    /// <summary>The value at a path of field names, such as "UserCurrencies", "ZentraGems"; null when there is none.</summary>
    public async Task<object?> FieldAsync(string path, params string[] names) => names.Aggregate(
        (object?)await GetAsync(path).ConfigureAwait(false),
        (value, name) => (value as Fields)?.GetValueOrDefault(name));

    public Task<List<Protocol.Document>> ListAsync(string collection) => BackOffice.QueryAsync(new(collection));

    /// <inheritdoc cref="BackOffice.SetAsync"/>
    public Task PutAsync(string path, Fields fields) => BackOffice.SetAsync(path, fields);

    /// <inheritdoc cref="BackOffice.SetManyAsync"/>
    public Task PutManyAsync(IEnumerable<(string Path, Fields Fields)> documents) =>
        BackOffice.SetManyAsync(documents.Select(document => (document.Path, (IDictionary)document.Fields)));

    public Task MergeAsync(string path, Fields fields) => BackOffice.MergeAsync(path, fields);

    public Task DeleteAsync(string path) => BackOffice.DeleteAsync(path);

    /// <inheritdoc cref="BackOffice.PublishAsync"/>
    public Task PublishAsync(string path, Fields fields) => BackOffice.PublishAsync(path, fields);

    public Task<ImportResult> ImportContentAsync() => BackOffice.ImportContentAsync();

    /// <summary>Gives the address to put in a document.</summary>
    public string AddFile(string name, byte[] bytes) => BackOffice.AddFile(name, bytes);

    /// <inheritdoc cref="AddFile(string, byte[])"/>
    public string AddFile(string name, string text) => AddFile(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Another reader, anonymous, with a user document.</summary>
    public Task<TestReader> NewReaderAsync() => Task.Run(() => TestReader.JoinAsync(BaseAddress));

    /// <summary>
    /// Another reader who may post: registered as USERNAME@example.com with <see cref="TestReader.Password"/>, and verified.
    /// </summary>
    public Task<TestReader> NewWriterAsync(string username) => Task.Run(async () =>
    {
        var reader = await NewReaderAsync();
        await reader.RegisterAsync(username);
        await reader.VerifyAsync();
        return reader;
    });

    /// <summary>Takes the back end away until <see cref="RestartAsync"/>.</summary>
    public Task StopAsync() => host.DisposeAsync().AsTask();

    /// <summary>Starts it again on the same data and at the same address.</summary>
    public Task RestartAsync() => RestartAsync(options => options);

    /// <inheritdoc cref="RestartAsync()"/>
    /// <param name="adjust">Changes the options, as an operator's new settings would.</param>
    public async Task RestartAsync(Func<BackendOptions, BackendOptions> adjust)
    {
        await StopAsync().ConfigureAwait(false);
        options = adjust(options);
        host = await BackendHost.StartAsync(options).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await host.DisposeAsync().ConfigureAwait(false);
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }

    private static string FindSampleContent(string folder) => File.Exists(Path.Combine(folder, "Quillnest.slnx"))
        ? Path.Combine(folder, "content")
        : FindSampleContent(
            Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("The tests run outside the repository."));
}
