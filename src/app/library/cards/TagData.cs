using Avalonia.Media;

namespace Quillnest.LibrarySystem;

/// <summary>A genre's name and colours. Both colours are dark enough for white lettering in either theme.</summary>
public sealed record TagData(string TagName, Color Color1, Color Color2)
{
    public static IReadOnlyList<TagData> All { get; } =
    [
        new("Dram", Color.Parse("#8E3B46"), Color.Parse("#6A2C4B")),
        new("Gençlik", Color.Parse("#A85416"), Color.Parse("#96402A")),
        new("Romantik", Color.Parse("#B23A6E"), Color.Parse("#8A3479")),
        new("Bilim Kurgu", Color.Parse("#1F6A9C"), Color.Parse("#2F4D9A")),
        new("Fantastik", Color.Parse("#6F4BB8"), Color.Parse("#4F3D9E")),
        new("Macera", Color.Parse("#2B7550"), Color.Parse("#1C6266")),
    ];

    public IBrush Gradient { get; } = Decorations.Gradient(Color1, Color2);
}
