/*
 * Shows one genre as a full-width button in its chip's colours and hands that genre to a callback
 * when tapped.
 */
using Avalonia.Layout;
using Avalonia.Media;

namespace Quillnest.LibrarySystem;

/// <summary>One genre in the open drop-down.</summary>
public sealed class DropdownOptionController : Button
{
    public DropdownOptionController()
    {
        Classes.Add("small");
        (HorizontalAlignment, HorizontalContentAlignment) = (HorizontalAlignment.Stretch, HorizontalAlignment.Left);
        (Foreground, BorderThickness) = (Brushes.White, new Thickness(3));
    }

    /// <summary>
    /// Avalonia finds a control's theme by this key, so without it the subclass would not get
    /// Button's look.
    /// </summary>
    protected override Type StyleKeyOverride => typeof(Button);

    public void SetupOption(DropdownOptionData option, Action<DropdownOptionData> onChosen)
    {
        (Content, Background, BorderBrush) = (option.Label, option.Background, option.Border);
        this.OnTap(() => onChosen(option));
    }
}
