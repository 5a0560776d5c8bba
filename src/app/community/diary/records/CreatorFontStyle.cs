using Avalonia.Media;

namespace Quillnest.Community;

/// <summary>A typeface that a diary can be written in.</summary>
public sealed record CreatorFontStyle(FontFamily fontAsset, string id, string explanation);
