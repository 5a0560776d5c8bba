using Quillnest.ProfileCreationSystem;

namespace Quillnest.Accounts;

/// <summary>The reader's avatar, large, as the button that changes it. A silhouette stands in while there is none.</summary>
public sealed partial class AvatarFrame : Button
{
    public AvatarFrame() => InitializeComponent();

    protected override Type StyleKeyOverride => typeof(Button);

    public void Show(AvatarData? avatar)
    {
        if (avatar is null) picture.Clear();
        else GeneralUtilities.LoadRemoteImage(avatar.ImageUrl, picture).Forget();
    }
}
