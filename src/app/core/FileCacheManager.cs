using System.Security.Cryptography;
using System.Text;
using Quillnest.Platform.Device;

namespace Quillnest.Core;

/// <summary>
/// The one way to a remote file: from memory, else from disk, else downloaded. An address is never fetched afresh.
/// </summary>
public static class FileCacheManager
{
    private const int Slots = 10;

    private static readonly PerRun<Dictionary<string, byte[]>> Cache = new(() => []);
    private static readonly PerRun<SemaphoreSlim> Semaphore = new(() => new SemaphoreSlim(Slots));

    /// <summary>The callbacks are for a download only; a file that is cached already calls neither.</summary>
    /// <returns>Null for an empty address or a failed download.</returns>
    public static Task<byte[]?> GetFileData(string? url, Action? onSuccess = null, Action? onFailure = null) =>
        string.IsNullOrEmpty(url) ? Task.FromResult<byte[]?>(null) : Services.Cloud.Track(LookUp(url, onSuccess, onFailure));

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

    public static string GetCachePath(string url)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Services.Settings.CacheDirectory, "FileCache"));
        return Path.Combine(folder.FullName, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url))));
    }

    public static Task<byte[]> LoadDataFromCache(string path) => File.ReadAllBytesAsync(path);

    private static async Task<byte[]?> LookUp(string url, Action? onSuccess, Action? onFailure)
    {
        var (cache, slots, web) = (Cache.Value, Semaphore.Value, Services.Cloud.Web);
        await slots.WaitAsync();
        try
        {
            if (cache.TryGetValue(url, out var bytes)) return bytes;
            var path = GetCachePath(url);
            if (File.Exists(path)) return cache[url] = await LoadDataFromCache(path);

            cache[url] = bytes = await web.Download(url);
            await Task.Run(() => Store(path, bytes));
            onSuccess?.Invoke();
            return bytes;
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
}
