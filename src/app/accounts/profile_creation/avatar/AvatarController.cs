/*
 * Draws one avatar as a tile and passes a tap on to the sheet that owns it. InitializeAvatar
 * creates the tile and attaches both avatar and owner; until then a tap does nothing.
 */
using Quillnest.Accounts;

namespace Quillnest.ProfileCreationSystem;

/// <summary>One tile of the avatar sheet.</summary>
public sealed class AvatarController : AvatarTile
{
    private AvatarListController? sheet;

    public AvatarController()
    {
        Width = Height = 234;
        this.OnTap(SelectAvatar);
    }

    public AvatarData? AvatarData { get; private set; }

    public static AvatarController InitializeAvatar(AvatarData avatar, AvatarListController owner)
    {
        var tile = new AvatarController();
        tile.SetAvatarData(avatar, owner);
        return tile;
    }

    public void SetAvatarData(AvatarData avatar, AvatarListController owner)
    {
        (AvatarData, sheet) = (avatar, owner);
        PopulateAvatarController();
    }

    public void SelectAvatar()
    {
        if (AvatarData is null) return;
        SoundController.Click();
        // The sheet answers by clearing the ring of each of its tiles, this one included, so the
        // ring is set afterwards.
        sheet?.SelectAvatar(AvatarData);
        IsSelected = true;
    }

    public void DeselectAvatar() => IsSelected = false;

    private void PopulateAvatarController() => ShowAvatar(AvatarData);
}
