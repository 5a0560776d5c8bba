namespace Quillnest.ForumSystem;

/// <summary>How the forum pictures a user.</summary>
internal static class Avatars
{
    /// <summary>Shows an avatar of the catalogue, or the default one when the catalogue has no picture for the id.</summary>
    public static Task LoadAvatar(this Picture picture, string? avatarId) => GeneralUtilities.LoadRemoteImage(
        InventoryManager.Instance.GetAvatar(avatarId)?.ImageUrl is { Length: > 0 } url ? url : Services.Settings.DefaultAvatarAddress,
        picture);
}
