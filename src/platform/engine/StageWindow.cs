using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Media;
using Avalonia.Media.Imaging;

namespace Quillnest.Platform.Engine;

/// <summary>The portrait window. It scales the stage to fit and centres it when the shapes differ.</summary>
public sealed class StageWindow : Window
{
    private const double PreferredHeight = 1040;
    private const double PreferredAspect = 0.52;

    private readonly Stage stage;

    public StageWindow(Stage stage)
    {
        this.stage = stage;
        Content = new Viewbox { Child = stage };
        (MinWidth, MinHeight) = (270, 480);
        WindowStartupLocation = WindowStartupLocation.CenterScreen;
        var desktop = Screens.Primary is { } screen ? screen.WorkingArea.Height / screen.Scaling : double.PositiveInfinity;
        Height = Math.Floor(Math.Min(PreferredHeight, desktop * 0.92));
        Width = Math.Floor(Height * PreferredAspect);
        RenderOptions.SetBitmapInterpolationMode(this, BitmapInterpolationMode.MediumQuality);

        // Coloured fringes and snapped glyphs shimmer when text moves and scales, which here it does all the time.
        TextOptions.SetTextRenderingMode(this, TextRenderingMode.Antialias);

        Activated += (_, _) => stage.SetPaused(false);
        Deactivated += (_, _) => stage.SetPaused(true);
        AddHandler(KeyDownEvent, (_, key) => Modal.GuardKey(stage, key), RoutingStrategies.Tunnel);
        AddHandler(KeyDownEvent, (_, key) => LeaveField(key), RoutingStrategies.Bubble);
    }

    protected override Type StyleKeyOverride => typeof(Window);

    /// <summary>Gives the stage the window's shape, as far as its limits allow.</summary>
    public void FillWithStage()
    {
        if (ClientSize.Width <= 0) return;
        var height = Stage.UnitsWide * ClientSize.Height / ClientSize.Width;
        stage.Height = Math.Clamp(Math.Round(height), Stage.MinUnitsHigh, Stage.MaxUnitsHigh);
    }

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (stage is null) return;
        if (change.Property == ClientSizeProperty) FillWithStage();
        if (change.Property == WindowStateProperty) stage.SetPaused(WindowState == WindowState.Minimized);
    }

    /// <summary>Escape is the cancel of a phone's keyboard: it ends the editing, and the field keeps its text.</summary>
    private void LeaveField(KeyEventArgs key)
    {
        if (key.Key != Key.Escape || key.Source is not TextBox) return;
        key.Handled = true;
        FocusManager?.Focus(null);
    }
}
