/*
 * Takes over an outfit's data and shows its thumbnail. SetOutfit loads the bitmap into
 * loadedThumbnail, and ReleaseAssetReference takes it off the picture and disposes it.
 */
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Avalonia.Platform;

namespace Quillnest.Models;

/// <summary>Shows an outfit's thumbnail in the first picture among its children.</summary>
public sealed class Outfit : Component
{
    private Bitmap? loadedThumbnail;

    public int PriceInDiamonds { get; set; }
    public Uri? Thumbnail { get; set; }
    public IReadOnlyList<Uri> Variations { get; set; } = [];
    public IReadOnlyList<Color> VariationColors { get; set; } = [];

    public async Task SetOutfit(OutfitData outfit)
    {
        (PriceInDiamonds, Thumbnail, Variations, VariationColors) = outfit;
        if (!AssetLoader.Exists(outfit.Thumbnail)) return;
        // Decoding runs on a pool thread to keep the interface responsive; the picture is set
        // after the await.
        loadedThumbnail = await WhileAlive(Task.Run(() => new Bitmap(AssetLoader.Open(outfit.Thumbnail))));
        if (this.FindChild<Picture>() is { } picture) (picture.Source, picture.IsVisible) = (loadedThumbnail, true);
    }

    public void ReleaseAssetReference()
    {
        // The picture lets go before the bitmap is disposed, or it would hold a dead image. A
        // picture showing something else keeps it.
        if (this.FindChild<Picture>() is { } picture && picture.Source == loadedThumbnail) picture.Clear();
        loadedThumbnail?.Dispose();
        loadedThumbnail = null;
    }
}
