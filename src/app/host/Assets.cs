using Avalonia.Media.Imaging;
using Avalonia.Platform;

namespace Quillnest;

/// <summary>The files built into the program. Pictures are decoded once, when first shown.</summary>
public static class Assets
{
    public static Bitmap Logo => field ??= Picture("logo");

    public static Bitmap Gem => field ??= Picture("gem");

    public static Stream Open(string path) => AssetLoader.Open(new Uri($"avares://quillnest/assets/{path}"));

    private static Bitmap Picture(string name)
    {
        using var file = Open($"images/{name}.png");
        return new Bitmap(file);
    }
}
