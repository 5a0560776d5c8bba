/*
 * Builds Avalonia with the Inter font; at initialisation loads the XAML, then runs
 * `FieldLength.Install`.
 */
using Avalonia.Markup.Xaml;

namespace Quillnest;

/// <summary>The theme's resources and styles.</summary>
public sealed class App : Application
{
    public static AppBuilder Configure() => AppBuilder.Configure<App>().WithInterFont();

    public override void Initialize()
    {
        AvaloniaXamlLoader.Load(this);
        FieldLength.Install();
    }
}
