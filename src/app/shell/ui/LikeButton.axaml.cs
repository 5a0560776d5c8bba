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

    public int? Count
    {
        get;
        set
        {
            field = value;
            countLabel.IsVisible = value is not null;
            countLabel.Text = GeneralUtilities.ConvertNumberToShortenedString(value ?? 0);
        }
    }

    protected override Type StyleKeyOverride => typeof(Button);
}
