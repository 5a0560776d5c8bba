using Avalonia.Media;

namespace Quillnest.Models;

/// <summary>An outfit for the main character. Its pictures are addresses of bundled assets.</summary>
public sealed record OutfitData(
    int PriceInDiamonds, Uri Thumbnail, IReadOnlyList<Uri> Variations, IReadOnlyList<Color> VariationColors);
