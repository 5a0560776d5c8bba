/*
 * Shows the current genre in a header and lets the reader pick another from rows built out of the
 * options. A tapped row calls CategoryChangeHandler, which updates the header, closes the menu and
 * raises the static OnOptionChange, through which the owner's callback learns the genre's name.
 * The backdrop's visibility is the only record of whether the menu is open.
 */
using Avalonia.Media;

namespace Quillnest.LibrarySystem;

/// <summary>The heading of a genre list, which opens to offer the other genres.</summary>
public sealed partial class DropdownController : Component
{
    private const double TurnSeconds = 0.5;

    public DropdownController()
    {
        InitializeComponent();
        header.OnTap(ToggleMenu);
        backdrop.PointerReleased += (_, _) => ToggleMenu();
    }

    /// <summary>Raised with the name of the genre chosen.</summary>
    public static event Action<string>? OnOptionChange;

    /// <summary>
    /// Meant for one call per instance: each call adds rows and another subscription to those
    /// already there. A genre that matches no option leaves the neutral heading, as ShowInHeader
    /// gets null.
    /// </summary>
    public void SetupOptions(string currentGenre, IReadOnlyList<DropdownOptionData> options, Action<string> onChange)
    {
        ShowInHeader(options.FirstOrDefault(option => option.Tag.TagName == currentGenre));
        Listen(() => OnOptionChange += onChange, () => OnOptionChange -= onChange);
        foreach (var option in options)
        {
            var row = new DropdownOptionController();
            row.SetupOption(option, CategoryChangeHandler);
            optionsParent.Children.Add(row);
        }
    }

    public void CategoryChangeHandler(DropdownOptionData option)
    {
        ShowInHeader(option);
        // This flips the state rather than closing outright, so it relies on the menu being open,
        // as it is when a row is tapped.
        ToggleMenu();
        OnOptionChange?.Invoke(option.Tag.TagName);
    }

    public void ToggleMenu()
    {
        backdrop.IsVisible = !backdrop.IsVisible;

        // While it is open, the backdrop covers the sort button too.
        ZIndex = backdrop.IsVisible ? 1 : 0;
        Tweens.Property(toggleArrow, Pose.RotationProperty, backdrop.IsVisible ? 180 : 0, TurnSeconds);
    }

    private void ShowInHeader(DropdownOptionData? option) =>
        (label.Text, header.Background, header.BorderBrush, header.Foreground) = option is null
            ? ("KATEGORİLER", Brushes.White, Brushes.White, Brushes.Black)
            : (option.Label, option.Background, option.Border, Brushes.White);
}
