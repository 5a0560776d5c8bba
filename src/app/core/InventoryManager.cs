/*
 * Loads the avatars of the "user" group and keeps them for look-ups by id. Initialize starts the
 * load without waiting, so GetAvatar returns null until it has succeeded.
 */
using Quillnest.ProfileCreationSystem;

namespace Quillnest.Core;

/// <summary>Loads the avatar catalogue once a run and serves it.</summary>
public sealed class InventoryManager : Manager<InventoryManager>
{
    /// <summary>Null until a load has succeeded.</summary>
    public List<AvatarData>? AvatarDataList { get; private set; }

    public void Initialize() => GetAvatarDataList();

    public void GetAvatarDataList(Action? onComplete = null, Action? onFailure = null) => Load(onComplete, onFailure).Forget();

    public AvatarData? GetAvatar(string? avatarId) => AvatarDataList?.Find(avatar => avatar.Id == avatarId);

    private async Task Load(Action? onComplete, Action? onFailure)
    {
        try
        {
            // A list that is already here skips the query. A failed query leaves the property
            // null, so the next call tries again.
            AvatarDataList ??= (await CloudServicesManager.Db.From("Avatars").Where("group", "user").Get())
                .ConvertAll(avatar => new AvatarData(avatar.Fields, avatar.Id));
        }
        catch (CloudException error)
        {
            Log.Error("Error getting avatar list: " + error.Message);
            onFailure?.Invoke();
            return;
        }

        // Stays outside the try, so an exception from the callback is not reported as a failed
        // load.
        onComplete?.Invoke();
    }
}
