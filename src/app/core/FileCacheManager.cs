using System.Security.Cryptography;
using System.Text;
using Quillnest.Platform.Device;

namespace Quillnest.Core;

/// <summary>
/// The one way to a remote file: from memory, else from disk, else downloaded. An address names one version of a file, so it
/// is fetched afresh only when the copy kept on this device cannot be read.
/// </summary>
public static class FileCacheManager
{
    private const int Slots = 10;

    private static readonly PerRun<Dictionary<string, Kept>> Cache = new(() => []);
    private static readonly PerRun<SemaphoreSlim> Semaphore = new(() => new SemaphoreSlim(Slots));
    private static readonly PerRun<string> Folder = new(OpenFolder);

    /// <summary>The callbacks are for a download only; a file that is cached already calls neither.</summary>
    /// <returns>Null for an empty address or a failed download.</returns>
    public static async Task<byte[]?> GetFileData(string? url, Action? onSuccess = null, Action? onFailure = null) =>
        (await Find(url, onSuccess, onFailure))?.Bytes;

    /// <summary>
    /// Reads a file with <paramref name="decode"/>, away from the UI thread, since decoding a large file would drop frames.
    /// A copy kept from an earlier run that it cannot read was cut short or altered on this device, and is fetched once more;
    /// a copy downloaded in this run is not, since the same bytes would come again.
    /// </summary>
    /// <param name="decode">Null for bytes that it cannot read.</param>
    /// <returns>Null for an empty address, a failed download or a file that cannot be read.</returns>
    public static async Task<T?> GetDecoded<T>(string? url, Func<byte[], T?> decode) where T : class
    {
        var cache = Cache.Value;
        if (await Find(url) is not { } kept) return null;
        var decoded = await Decode(kept.Bytes, decode);
        if (decoded is not null || kept.Downloaded) return decoded;

        Log.Warning($"The kept copy of {url} cannot be read, so it is fetched again.");
        Drop(cache, url!, kept);
        return await Find(url) is { } fresh ? await Decode(fresh.Bytes, decode) : null;
    }

    public static List<string> NeedsDownloading(IEnumerable<string?> urls) =>
        [.. urls.OfType<string>().Where(url => url != "" && !Cache.Value.ContainsKey(url) && !File.Exists(GetCachePath(url)))];

    /// <summary>
    /// Fetches what is missing. Progress reaches 1 when all of it is here, and is not reported when nothing was missing.
    /// </summary>
    /// <returns>Whether every file is cached now.</returns>
    public static async Task<bool> DownloadAssets(IEnumerable<string?> urls, Action<float> onProgress)
    {
        var needed = NeedsDownloading(urls);
        var completed = 0f;
        await Task.WhenAll(needed.Select(async url =>
        {
            if (await GetFileData(url) is null) Log.Error("Failed to download asset");
            else onProgress(++completed / needed.Count);
        }));
        return completed == needed.Count;
    }

    /// <summary>A file is written beside this path under a longer name and renamed to it, so no half file ever has it.</summary>
    public static string GetCachePath(string url) =>
        Path.Combine(Folder.Value, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))));

    public static Task<byte[]> LoadDataFromCache(string path) => File.ReadAllBytesAsync(path);

    // A run comes here before it writes its first file, and the data folder is this run's alone, so no write is under way.
    private static string OpenFolder()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Services.Settings.CacheDirectory, "FileCache")).FullName;
        if (AtomicFile.SweepDrafts(folder) is var swept and > 0) Log.Info($"Swept {swept.ToText()} drafts of killed cache writes.");
        return folder;
    }

    private static Task<Kept?> Find(string? url, Action? onSuccess = null, Action? onFailure = null) =>
        string.IsNullOrEmpty(url) ? Task.FromResult<Kept?>(null) : Services.Cloud.Track(LookUp(url, onSuccess, onFailure));

    private static Task<T?> Decode<T>(byte[] bytes, Func<byte[], T?> decode) where T : class =>
        Services.Cloud.Track(Task.Run(() => decode(bytes)));

    private static async Task<Kept?> LookUp(string url, Action? onSuccess, Action? onFailure)
    {
        var (cache, slots, web) = (Cache.Value, Semaphore.Value, Services.Cloud.Web);
        await slots.WaitAsync();
        try
        {
            if (cache.TryGetValue(url, out var kept)) return kept;
            var path = GetCachePath(url);
            if (File.Exists(path)) return cache[url] = new Kept(await LoadDataFromCache(path), Downloaded: false);

            cache[url] = kept = new Kept(await web.Download(url), Downloaded: true);
            await Task.Run(() => Store(path, kept.Bytes));
            onSuccess?.Invoke();
            return kept;
        }
        catch (CloudException error)
        {
            Log.Error($"Error downloading file: {error.Message} - {url}");
            onFailure?.Invoke();
            return null;
        }
        finally
        {
            slots.Release();
        }
    }

    private static void Store(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.Replace(path, bytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a downloaded file: {error.Message}");
        }
    }

    // Another reader of the same address may have fetched it again meanwhile; its copy stays.
    private static void Drop(Dictionary<string, Kept> cache, string url, Kept damaged)
    {
        if (cache.TryGetValue(url, out var kept) && !ReferenceEquals(kept, damaged)) return;
        cache.Remove(url);
        try
        {
            File.Delete(GetCachePath(url));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not drop a damaged file: {error.Message}");
        }
    }

    /// <param name="Downloaded">Whether the bytes came from the network in this run, rather than from the disk.</param>
    private sealed record Kept(byte[] Bytes, bool Downloaded);
}
