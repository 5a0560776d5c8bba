using Avalonia.Styling;

namespace Quillnest;

/// <summary>The small window of a <see cref="StartNotice"/>, for a copy of the app that will not open its own.</summary>
public sealed partial class StartNoticeWindow : Window
{
    public StartNoticeWindow(StartNotice notice)
    {
        InitializeComponent();
        Title = notice.Title;
        RequestedThemeVariant = notice.Dark ? ThemeVariant.Dark : ThemeVariant.Light;
        (titleLabel.Text, messageLabel.Text) = (notice.Title, notice.Message);
        using var icon = Assets.Open("images/icon.png");
        Icon = new WindowIcon(icon);
        closeButton.OnTap(Close);
        Opened += (_, _) => closeButton.Focus();
    }
}
