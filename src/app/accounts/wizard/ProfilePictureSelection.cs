/*
 * Shows one tile for each avatar that the catalogue state delivers when the list is enabled. A
 * tapped tile calls back into Select, which hands the avatar to the surrounding ProfileController.
 */
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using Quillnest.ProfileCreationSystem;

namespace Quillnest.Accounts;

/// <summary>The wizard's list of large avatars, two to a row.</summary>
public sealed class ProfilePictureSelection : Component
{
    private readonly UniformGrid viewport = new() { Columns = 2, RowSpacing = 36, VerticalAlignment = VerticalAlignment.Top };
    private readonly AvatarCatalogueState state = new();

    public ProfilePictureSelection() => Content = new Panel { Children = { new ScrollView { Child = viewport }, state } };

    public void Select(AvatarData avatar)
    {
        // Clears the tapped tile too; that tile marks itself again once Select returns.
        foreach (var icon in viewport.Children.OfType<ProfilePictureSpriteController>()) icon.DeactivateFrame();
        this.FindParent<ProfileController>()?.SelectAvatar(avatar);
    }

    protected override void OnEnabled() => state.Load(avatars =>
        viewport.Children.AddRange(avatars.Select(avatar => new ProfilePictureSpriteController(avatar, this))));
}
