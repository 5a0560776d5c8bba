/*
 * Wraps an icon button as one entry of the options menu. A tap first has the surrounding
 * DropDownOptionsController fold the menu and highlight the entry, then raises Chosen, on which
 * the post's cell acts. Activate and Deactivate keep IsActive and the colour in step.
 */
using Avalonia.Automation;
using Material.Icons;

namespace Quillnest.ForumSystem;

/// <summary>One entry of a post's options.</summary>
public sealed class ForumOptionsButton : Component, IFoldingMenuButton
{
    private readonly Button button = new() { Classes = { "icon", "quiet" } };

    public ForumOptionsButton()
    {
        Content = button;
        button.OnTap(OnClick);
    }

    public event Action? Chosen;

    public DropDownOptionsController.ForumOptionsButtonType ForumOptionsButtonType { get; set; }

    public MaterialIconKind? Icon { get => Glyph.GetKind(button); set => Glyph.SetKind(button, value); }

    public string? Label { get => AutomationProperties.GetName(button); set => AutomationProperties.SetName(button, value); }

    public bool IsActive { get; private set; }

    public bool IsFoldingMenuButton { get; set; }

    public void OnClick()
    {
        // A tap while a scene is loading is dropped, without sound or event.
        if (NavigationController.Instance.SceneLoading) return;
        SoundController.Click();
        // Comes before Chosen, so the menu is told to fold before a handler opens a dialog.
        this.FindParent<DropDownOptionsController>()?.ActivateButton(this);
        Chosen?.Invoke();
    }

    public void Activate()
    {
        IsActive = true;
        UpdateTheme();
        if (IsFoldingMenuButton) this.FindParent<FoldingButton>()?.Activate(Icon);
    }

    public void Deactivate()
    {
        IsActive = false;
        UpdateTheme();
    }

    public void UpdateTheme() =>
        button.Foreground = ThemeManager.Instance.Brush(IsActive ? PaletteRole.AccentText : PaletteRole.Text);

    protected override void OnCreated()
    {
        // The event is static and would keep the button reachable, so the subscription is paired
        // with its removal.
        Listen(() => ThemeComponent.OnThemeChange += UpdateTheme, () => ThemeComponent.OnThemeChange -= UpdateTheme);
        UpdateTheme();
    }
}
