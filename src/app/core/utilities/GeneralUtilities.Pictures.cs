using Avalonia.Media.Imaging;

namespace Quillnest.Utilities;

// Remote pictures, and the few that are kept decoded.
public static partial class GeneralUtilities
{
    private const int CacheSize = 20;

    private static readonly PerRun<OrderedDictionary<SpriteKey, Bitmap>> SpriteCache = new(() => []);
    private static readonly PerRun<Dictionary<SpriteKey, List<Picture>>> ImageToUrlDictionary = new(() => []);

    /// <summary>
    /// Shows a remote picture. Images that ask for one address share its load; a failed load leaves them as they were.
    /// </summary>
    public static async Task LoadRemoteImage(string? url, Picture image)
    {
        image.RequestedUrl = url;
        if (string.IsNullOrEmpty(url)) return;
        var (waiting, key) = (ImageToUrlDictionary.Value, new SpriteKey(url, image.DecodePixelWidth));
        if (waiting.TryGetValue(key, out var images))
        {
            images.Add(image);
            return;
        }

        waiting[key] = images = [image];
        Bitmap? sprite;
        try
        {
            if (!SpriteCache.Value.TryGetValue(key, out sprite) && (sprite = await LoadSprite(url, key.Width)) is not null)
            {
                AddSpriteToCache(key, sprite);
            }
        }
        finally
        {
            waiting.Remove(key);
        }

        if (sprite is not null) ApplySpriteToImages(url, sprite, images);
    }

    /// <param name="width">The width in pixels to decode to; 0 for the file's own.</param>
    /// <returns>A bitmap of the caller's own, or null when the file cannot be had or is no picture.</returns>
    public static Task<Bitmap?> LoadSprite(string? imageUrl, int width = 0) =>
        FileCacheManager.GetDecoded(imageUrl, bytes => CreateSpriteFromData(imageUrl!, bytes, width));

    // An evicted bitmap may still be on screen, so it is left to the garbage collector and not disposed.
    private static void AddSpriteToCache(SpriteKey key, Bitmap sprite)
    {
        if (SpriteCache.Value.Count >= CacheSize) SpriteCache.Value.RemoveAt(0);
        SpriteCache.Value[key] = sprite;
    }

    private static void ApplySpriteToImages(string url, Bitmap sprite, List<Picture> images)
    {
        // A late picture must not land on a cell that has since been given another story.
        foreach (var image in images.Where(image => image.RequestedUrl == url)) (image.Source, image.IsVisible) = (sprite, true);
    }

    private static Bitmap? CreateSpriteFromData(string url, byte[] bytes, int width)
    {
        try
        {
            var file = new MemoryStream(bytes);
            return width > 0 ? Bitmap.DecodeToWidth(file, width, BitmapInterpolationMode.MediumQuality) : new Bitmap(file);
        }
        catch (Exception error)
        {
            // The decoder has no exception type of its own for bad data.
            Log.Warning($"{url}: the picture cannot be decoded: {error.Message}");
            return null;
        }
    }

    private readonly record struct SpriteKey(string Url, int Width);
}
