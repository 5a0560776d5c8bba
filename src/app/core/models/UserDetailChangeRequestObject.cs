/*
 * Carries the details to change along two paths: ToDictionary turns them into fields to merge into
 * the user document, and User.ChangeUserDetails applies them to the model after the write has
 * succeeded.
 */
using Quillnest.ProfileCreationSystem;

namespace Quillnest.Models;

/// <summary>A request to change the user's public details. What it leaves empty stays as it is.</summary>
public sealed class UserDetailChangeRequestObject
{
    public UserDetailChangeRequestObject(string username) => Username = username;

    public UserDetailChangeRequestObject(AvatarData avatar) => AvatarId = avatar.Id;

    public string? Username { get; init; }
    public string? AvatarId { get; init; }
    public DateTime? LastLogin { get; init; }
    public List<Currency>? UserCurrencies { get; init; }
    public ProfileUnlockables? UserProfileUnlockables { get; init; }
    public List<CreatorUnlockables>? UserCreatorUnlockables { get; init; }

    /// <summary>
    /// Leaves out empty details, since a merged "" would overwrite the stored value. The avatar
    /// goes under "Avatar", the key that User's constructor reads.
    /// </summary>
    public Fields ToDictionary()
    {
        var fields = new Fields();
        if (!string.IsNullOrEmpty(Username)) fields["Username"] = Username;
        if (!string.IsNullOrEmpty(AvatarId)) fields["Avatar"] = AvatarId;
        if (LastLogin.HasValue) fields["LastLogin"] = Clock.Now;
        return fields;
    }
}
