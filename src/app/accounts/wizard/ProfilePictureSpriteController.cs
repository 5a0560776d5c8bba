using Avalonia.Automation;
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
            list.Select(avatar);
            IsSelected = true;
        });
    }

    public void DeactivateFrame() => IsSelected = false;

    private void SetSprite(AvatarData avatar)
    {
        AutomationProperties.SetName(this, "Avatar " + avatar.Id);
        ShowPicture(avatar.ImageUrl);
    }
}
