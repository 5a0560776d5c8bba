using Avalonia.Media;

namespace Quillnest.Models;

/// <summary>A paper that a diary's pages can have.</summary>
public sealed record DiaryPageBackgroundRawData(string DiaryBackgroundId, IImage? Icon, string colorCode)
{
    public enum AcquiredFrom
    {
        Achievement,
        Purchase,
        Ad,
        Loyality,
    }
}
