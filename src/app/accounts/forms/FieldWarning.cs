using Avalonia.Markup.Xaml.MarkupExtensions;
using Avalonia.Media;

namespace Quillnest.Accounts;

/// <summary>Says what is wrong with the field above it. It takes no room until then.</summary>
public sealed class FieldWarning : TextBlock
{
    public FieldWarning()
    {
        (IsVisible, FontSize, TextWrapping, Margin) = (false, 34, TextWrapping.Wrap, new Thickness(12, 0));
        this[!ForegroundProperty] = new DynamicResourceExtension("DangerBrush");
    }

    /// <summary>Null hides the warning.</summary>
    public void Show(string? message) => (Text, IsVisible) = (message, message is not null);
}
