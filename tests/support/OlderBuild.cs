using Quillnest.Backend;

namespace Quillnest.Tests.Support;

/// <summary>A database as the build before the stored-data migrations left it.</summary>
public static class OlderBuild
{
    // What that build never stored: the records of the migrations and of the usernames' keys.
    private static readonly string[] Newer = ["_migrations", "_usernames"];

    /// <summary>
    /// Stores the documents as they are, takes away what only a newer build stores, and starts the back end again on it, as
    /// an upgrade does.
    /// </summary>
    /// <param name="adjust">Changes the options, as an operator's new settings would.</param>
    public static async Task UpgradeFromAsync(
        this TestBackend backend, IEnumerable<(string Path, Fields Fields)> documents,
        Func<BackendOptions, BackendOptions>? adjust = null)
    {
        await backend.LeaveAsOlderBuildAsync(documents).ConfigureAwait(false);
        await backend.RestartAsync(adjust ?? (options => options)).ConfigureAwait(false);
    }

    /// <summary>As <see cref="UpgradeFromAsync"/>, without the start.</summary>
    public static async Task LeaveAsOlderBuildAsync(this TestBackend backend, IEnumerable<(string Path, Fields Fields)> documents)
    {
        await backend.PutManyAsync(documents).ConfigureAwait(false);
        foreach (var collection in Newer)
        {
            foreach (var record in await backend.ListAsync(collection).ConfigureAwait(false))
                await backend.DeleteAsync($"{collection}/{record.Id}").ConfigureAwait(false);
        }
    }
}
