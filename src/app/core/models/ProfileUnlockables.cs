/*
 * Makes one owned avatar of each entry in the "Avatars" map; a missing map gives none, an entry of
 * another kind throws.
 */
namespace Quillnest.Models;

/// <summary>The avatars that a user owns.</summary>
public sealed class ProfileUnlockables()
{
    public ProfileUnlockables(IReadOnlyDictionary<string, object?> fields) : this() =>
        OwnedAvatarList.AddRange(
            fields.MapOf("Avatars", FieldValue.ToMap).Select(entry => new OwnedAvatarData(entry.Key, entry.Value)));

    public List<OwnedAvatarData> OwnedAvatarList { get; } = [];
}
