using Quillnest.ProfileCreationSystem;

namespace Quillnest.Accounts;

/// <summary>Gets the avatar catalogue for a list, and takes the list's place while it loads or when there is nothing.</summary>
public sealed partial class AvatarCatalogueState : Component
{
    private bool requested;

    public AvatarCatalogueState() => InitializeComponent();

    /// <summary>Hands the avatars over once. After a failure the next call asks again.</summary>
    public void Load(Action<IReadOnlyList<AvatarData>> fill)
    {
        if (requested) return;
        requested = IsVisible = true;
        looks.ShowOnly(loading);
        InventoryManager.Instance.GetAvatarDataList(Finish, Finish);

        void Finish()
        {
            var avatars = InventoryManager.Instance.AvatarDataList;
            looks.ShowOnly(empty);
            (requested, IsVisible) = (avatars is not null, avatars is null or []);
            if (avatars is null) Log.Warning("Avatar list could not be retrieved!");
            else fill(avatars);
        }
    }
}
