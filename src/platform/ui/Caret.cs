using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Presenters;
using Avalonia.Media;

namespace Quillnest.Platform.Ui;

/// <summary>
/// The caret of a text field, laid over its presenter. The presenter's own is one unit wide, which the scaled stage turns into
/// a fraction of a pixel.
/// </summary>
public sealed class Caret : Control
{
    private const double Thickness = 4;

    public static readonly StyledProperty<TextPresenter?> PresenterProperty =
        AvaloniaProperty.Register<Caret, TextPresenter?>(nameof(Presenter));

    public static readonly StyledProperty<IBrush?> BrushProperty = AvaloniaProperty.Register<Caret, IBrush?>(nameof(Brush));

    static Caret() => AffectsRender<Caret>(BrushProperty);

    public TextPresenter? Presenter { get => GetValue(PresenterProperty); set => SetValue(PresenterProperty, value); }

    public IBrush? Brush { get => GetValue(BrushProperty); set => SetValue(BrushProperty, value); }

    public override void Render(DrawingContext context)
    {
        if (Presenter is not { } text || text.SelectionStart != text.SelectionEnd) return;
        var place = text.TextLayout.HitTestTextPosition(text.CaretIndex);
        context.DrawRectangle(Brush, null, place.WithX(Math.Min(place.X, Bounds.Width - Thickness)).WithWidth(Thickness));
    }

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);

        // Both belong to one template and go together, so the handler is never removed.
        if (change.Property == PresenterProperty && Presenter is { } text) text.PropertyChanged += (_, _) => InvalidateVisual();
    }
}
