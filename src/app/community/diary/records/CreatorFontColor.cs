namespace Quillnest.Community;

/// <summary>An ink that a diary can be written in.</summary>
public sealed record CreatorFontColor(string id, string colorCode, string highlightColorCode);
