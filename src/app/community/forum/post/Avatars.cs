namespace Quillnest.ForumSystem;

/// <summary>How the forum pictures a user.</summary>
internal static class Avatars
{
    /// <summary>Shows an avatar of the catalogue, or the default one when the catalogue has no picture for the id.</summary>
    public static Task LoadAvatar(this Picture picture, string? avatarId)
    {
        var url = InventoryManager.Instance.GetAvatar(avatarId)?.ImageUrl;
        if (string.IsNullOrEmpty(url)) url = Services.Settings.DefaultAvatarAddress;
        return GeneralUtilities.LoadRemoteImage(url, picture);
    }
}
