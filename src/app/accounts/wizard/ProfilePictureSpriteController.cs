/*
 * Shows an avatar as a large square tile that reports taps to its list.
 */
using Quillnest.ProfileCreationSystem;

namespace Quillnest.Accounts;

/// <summary>One picture of <see cref="ProfilePictureSelection"/>.</summary>
public sealed class ProfilePictureSpriteController : AvatarTile
{
    public ProfilePictureSpriteController(AvatarData avatar, ProfilePictureSelection list)
    {
        Width = Height = 396;
        SetSprite(avatar);
        this.OnTap(() =>
        {
            // Must run before IsSelected is set, because Select takes the frame off all tiles,
            // this one included.
            list.Select(avatar);
            IsSelected = true;
        });
    }

    public void DeactivateFrame() => IsSelected = false;

    private void SetSprite(AvatarData avatar) => ShowAvatar(avatar);
}
