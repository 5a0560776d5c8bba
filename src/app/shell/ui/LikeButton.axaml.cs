using Material.Icons;

namespace Quillnest.UIComponents;

/// <summary>A heart, with a count beside it when it has been given one.</summary>
public sealed partial class LikeButton : Button
{
    public LikeButton() => InitializeComponent();

    public bool IsLiked
    {
        get;
        set
        {
            field = value;
            heart.Kind = value ? MaterialIconKind.Heart : MaterialIconKind.HeartOutline;
            heart.Classes.Set("liked", value);
        }
    }

    protected override Type StyleKeyOverride => typeof(Button);

    /// <summary>Shows a count that the caller has formatted; null shows none.</summary>
    public void ShowCount(string? text) => (countLabel.Text, countLabel.IsVisible) = (text, text is not null);
}
