/*
 * Takes the owned cover ids from the keys of the "DiaryCovers" map and ignores the values; a
 * missing map leaves the list empty.
 */
namespace Quillnest.Models;

/// <summary>The diary items that a user owns.</summary>
public sealed class CreatorUnlockables()
{
    public enum CreatorUnlockableType
    {
        Cover,
        Background,
    }

    public CreatorUnlockables(IReadOnlyDictionary<string, object?> fields) : this() =>
        OwnedDiaryCovers.AddRange(fields.Map("DiaryCovers")?.Keys ?? []);

    public List<string> OwnedDiaryPageBackgrounds { get; } = [];
    public List<string> OwnedDiaryCovers { get; } = [];
}
