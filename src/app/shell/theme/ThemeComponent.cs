using Avalonia.Media;

namespace Quillnest.Shell;

/// <summary>Colours the element inside it from the palette, or swaps its picture, whenever the theme changes.</summary>
public sealed class ThemeComponent : Component
{
    /// <summary>Raised each time any element has applied the theme, so handlers must be cheap and repeatable.</summary>
    public static event Action? OnThemeChange;

    public enum ThemeModifier
    {
        Color,
        Sprite,

        /// <summary>Fills the component's own area, as the ground of a scene.</summary>
        Camera,
    }

    public ThemeModifier themeModifier { get; set; }

    /// <summary>The palette index of the colour; -1 leaves the element alone.</summary>
    public int themeAtributeInt { get; set; }

    /// <summary>The palette index of a border's shadow; for a colour element 0 leaves the shadow alone.</summary>
    public int themeShadowAttributeInt { get; set; }

    /// <summary>The picture of the dark theme, then that of the light one.</summary>
    public List<IImage> themeImages { get; } = [];

    public void UpdateColors(Color[] elementColor)
    {
        var brush = new SolidColorBrush(elementColor[themeAtributeInt]);
        switch (Content)
        {
            case Border border: border.Background = brush; break;
            case Control: Foreground = brush; break;
            case null when themeModifier == ThemeModifier.Camera: Background = brush; break;
        }

        if (themeShadowAttributeInt != 0) UpdateShadow(elementColor);
        OnThemeChange?.Invoke();
    }

    public void UpdateTextures(Color[] elementColor)
    {
        if (this.FindChild<Picture>() is { } picture)
        {
            picture.Source = themeImages[(int)ThemeManager.Instance.currentTheme];
            UpdateShadow(elementColor);
        }

        OnThemeChange?.Invoke();
    }

    protected override void OnCreated()
    {
        if (themeModifier == ThemeModifier.Color && themeAtributeInt == -1) return;
        var themes = ThemeManager.Instance;
        var sprite = themeModifier == ThemeModifier.Sprite;
        var list = sprite ? themes.themeElementsListTexture : themes.themeElementsList;
        Listen(() => list.Add(this), () => list.Remove(this));
        if (sprite) UpdateTextures(themes.themeColor);
        else UpdateColors(themes.themeColor);
    }

    private void UpdateShadow(Color[] palette)
    {
        if (Content is Border { BoxShadow.Count: > 0 } border)
            border.BoxShadow = Decorations.SoftShadow(palette[themeShadowAttributeInt]);
    }
}
