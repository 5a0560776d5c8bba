using Avalonia.Media;

namespace Quillnest.LibrarySystem;

/// <summary>A genre as the drop-down offers it, in the colours of its chip.</summary>
public sealed record DropdownOptionData(TagData Tag)
{
    public static IReadOnlyList<DropdownOptionData> All { get; } = [.. TagData.All.Select(tag => new DropdownOptionData(tag))];

    public string Label => Turkish.ToUpper(Tag.TagName);

    public IBrush Background => Tag.Gradient;

    public IBrush Border => Decorations.Gradient(Tag.Color2, Tag.Color1);
}
