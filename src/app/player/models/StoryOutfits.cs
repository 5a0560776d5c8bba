namespace Quillnest.StorySystem;

/// <summary>The outfits that one story offers.</summary>
public sealed record StoryOutfits(IReadOnlyList<OutfitData> DailyOutfits, IReadOnlyList<OutfitData> EventOutfits);
