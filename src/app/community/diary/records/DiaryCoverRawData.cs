using Avalonia.Media;

namespace Quillnest.Models;

/// <summary>A cover that a diary can have, and how a reader comes by it.</summary>
public sealed record DiaryCoverRawData(
    DiaryCoverRawData.AcquiredFrom AcquisitionMethod, string DiaryCoverId, IImage? Icon, int Price)
{
    public enum AcquiredFrom
    {
        Free,
        Achievement,
        Purchase,
        Ad,
        Loyalty,
    }
}
