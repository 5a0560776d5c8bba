using Avalonia.Automation;
using Quillnest.ProfileCreationSystem;

namespace Quillnest.Accounts;

/// <summary>The look of one avatar among several: a round picture, ringed while it is the chosen one.</summary>
public partial class AvatarTile : Button
{
    public AvatarTile() => InitializeComponent();

    public bool IsSelected { get => frame.IsVisible; protected set => frame.IsVisible = value; }

    protected override Type StyleKeyOverride => typeof(Button);

    protected void ShowAvatar(AvatarData? avatar)
    {
        AutomationProperties.SetName(this, "Avatar " + avatar?.Id);
        GeneralUtilities.LoadRemoteImage(avatar?.ImageUrl, picture).Forget();
    }
}
