using Avalonia.Media.Imaging;

namespace Quillnest.Utilities;

public static partial class GeneralUtilities
{
    private const int CacheSize = 20;

    private static readonly PerRun<OrderedDictionary<string, Bitmap>> SpriteCache = new(() => []);
    private static readonly PerRun<Dictionary<string, List<Picture>>> ImageToUrlDictionary = new(() => []);

    /// <summary>
    /// Shows a remote picture. Images that ask for one address share its load; a failed load leaves them as they were.
    /// </summary>
    public static async Task LoadRemoteImage(string? url, Picture image)
    {
        image.RequestedUrl = url;
        if (string.IsNullOrEmpty(url)) return;
        var waiting = ImageToUrlDictionary.Value;
        if (waiting.TryGetValue(url, out var images))
        {
            images.Add(image);
            return;
        }

        waiting[url] = images = [image];
        Bitmap? sprite;
        try
        {
            if (!SpriteCache.Value.TryGetValue(url, out sprite) && (sprite = await LoadSprite(url)) is not null)
            {
                AddSpriteToCache(url, sprite);
            }
        }
        finally
        {
            waiting.Remove(url);
        }

        if (sprite is not null) ApplySpriteToImages(url, sprite, images);
    }

    /// <returns>A bitmap of the caller's own, or null when the file cannot be had or is no picture.</returns>
    public static Task<Bitmap?> LoadSprite(string? imageUrl) => LoadAndDecode(imageUrl, CreateSpriteFromData);

    // An evicted bitmap may still be on screen, so it is left to the garbage collector and not disposed.
    private static void AddSpriteToCache(string url, Bitmap sprite)
    {
        if (SpriteCache.Value.Count >= CacheSize) SpriteCache.Value.RemoveAt(0);
        SpriteCache.Value[url] = sprite;
    }

    private static void ApplySpriteToImages(string url, Bitmap sprite, List<Picture> images)
    {
        // A late picture must not land on a cell that has since been given another story.
        foreach (var image in images.Where(image => image.RequestedUrl == url)) (image.Source, image.IsVisible) = (sprite, true);
    }

    private static Bitmap? CreateSpriteFromData(byte[] bytes)
    {
        try
        {
            return new Bitmap(new MemoryStream(bytes));
        }
        catch (Exception error)
        {
            // The decoder has no exception type of its own for bad data.
            Log.Warning("A picture could not be decoded: " + error.Message);
            return null;
        }
    }
}
