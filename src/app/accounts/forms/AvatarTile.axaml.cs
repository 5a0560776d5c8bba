namespace Quillnest.Accounts;

/// <summary>The look of one avatar among several: a round picture, ringed while it is the chosen one.</summary>
public partial class AvatarTile : Button
{
    public AvatarTile() => InitializeComponent();

    public bool IsSelected { get => frame.IsVisible; protected set => frame.IsVisible = value; }

    protected override Type StyleKeyOverride => typeof(Button);

    protected void ShowPicture(string? address) => GeneralUtilities.LoadRemoteImage(address, picture).Forget();
}
