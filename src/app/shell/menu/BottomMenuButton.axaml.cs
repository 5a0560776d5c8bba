/*
 * Turns a tap on a bottom-bar button into navigation and keeps its highlight in step with the
 * theme. OnClick hands the button to the parent bar, which clears the others, calls Activate back
 * on this one and opens the destination. Highlight records the state in IsActive, from which
 * UpdateTheme repaints.
 */
using Material.Icons;

namespace Quillnest.Shell;

/// <summary>One destination of the bottom bar.</summary>
public sealed partial class BottomMenuButton : Component, IFoldingMenuButton
{
    public BottomMenuButton()
    {
        InitializeComponent();
        button.OnTap(OnClick);
    }

    public BottomMenuController.NavigationMenuButton NavigationMenuButton { get; set; }

    public MaterialIconKind? Icon { get => ButtonImage.Kind; set => ButtonImage.Kind = value; }

    public string? Label { get => label.Text; set => label.Text = value; }

    public bool IsActive { get; private set; }

    public bool IsFoldingMenuButton { get; set; }

    public void OnClick()
    {
        // Taps are dropped while a menu scene loads, before analytics, sound or highlight can
        // react.
        if (NavigationController.Instance.SceneLoading) return;
        AnalyticsManager.Instance.SendNavigationMenuEvent(NavigationMenuButton.ToString());
        SoundController.Click();
        this.FindParent<BottomMenuController>()?.ActivateButton(this);
    }

    public void Activate()
    {
        Highlight(true);
        if (IsFoldingMenuButton) this.FindParent<FoldingButton>()?.Activate(Icon);
    }

    public void Deactivate() => Highlight(false);

    public void UpdateTheme()
    {
        // The brush is fetched when the highlight is set, so a theme change has to set it again.
        if (IsActive) Activate();
        else Deactivate();
    }

    protected override void OnStarted()
    {
        Listen(() => ThemeComponent.OnThemeChange += UpdateTheme, () => ThemeComponent.OnThemeChange -= UpdateTheme);
        UpdateTheme();
    }

    private void Highlight(bool active)
    {
        glow.IsVisible = IsActive = active;
        Foreground = ThemeManager.Instance.Brush(active ? PaletteRole.AccentText : PaletteRole.Muted);
    }
}
