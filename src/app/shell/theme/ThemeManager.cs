using Avalonia.Media;
using Avalonia.Styling;

namespace Quillnest.Shell;

/// <summary>
/// Knows the current theme. Scenes follow it through their palette resources, code through <see cref="themeColor"/>.
/// </summary>
public sealed class ThemeManager : Manager<ThemeManager>
{
    private readonly Color[] themeColorDark = ReadPalette(ThemeVariant.Dark);
    private readonly Color[] themeColorLight = ReadPalette(ThemeVariant.Light);

    public enum CurrentTheme
    {
        Dark,
        Light,
    }

    public CurrentTheme currentTheme { get; private set; }

    /// <summary>The current palette, indexed by <see cref="PaletteRole"/>.</summary>
    public Color[] themeColor => currentTheme == CurrentTheme.Dark ? themeColorDark : themeColorLight;

    internal List<ThemeComponent> themeElementsList { get; } = [];

    internal List<ThemeComponent> themeElementsListTexture { get; } = [];

    public IBrush Brush(PaletteRole role) => new SolidColorBrush(themeColor[(int)role]);

    /// <summary>0 is dark and 1 light; any other number only applies the current theme again.</summary>
    public void ChangeTheme(int themeNum)
    {
        if (Enum.IsDefined((CurrentTheme)themeNum)) currentTheme = (CurrentTheme)themeNum;
        Application.Current!.RequestedThemeVariant = currentTheme == CurrentTheme.Dark ? ThemeVariant.Dark : ThemeVariant.Light;
        foreach (var element in themeElementsList.ToArray()) element.UpdateColors(themeColor);
        foreach (var element in themeElementsListTexture.ToArray()) element.UpdateTextures(themeColor);
    }

    protected override void OnCreated() =>
        ChangeTheme((int)(Services.Preferences.GetInt("DarkMode", 1) == 0 ? CurrentTheme.Light : CurrentTheme.Dark));

    private static Color[] ReadPalette(ThemeVariant theme) =>
        [.. Enum.GetValues<PaletteRole>()
            .Select(role => ((ISolidColorBrush)Application.Current!.FindResource(theme, $"{role}Brush")!).Color)];
}
