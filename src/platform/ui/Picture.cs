using Avalonia;
using Avalonia.Controls;
using Avalonia.Media;

namespace Quillnest.Platform.Ui;

/// <summary>
/// A picture in a frame whose size the layout decides: cropped to fill it by default, with a ground while it is empty.
/// </summary>
public partial class Picture : Control
{
    public static readonly StyledProperty<IImage?> SourceProperty = Image.SourceProperty.AddOwner<Picture>();
    public static readonly StyledProperty<IBrush?> BackgroundProperty = Border.BackgroundProperty.AddOwner<Picture>();
    public static readonly StyledProperty<CornerRadius> CornerRadiusProperty = Border.CornerRadiusProperty.AddOwner<Picture>();

    public static readonly StyledProperty<Stretch> StretchProperty =
        AvaloniaProperty.Register<Picture, Stretch>(nameof(Stretch), Stretch.UniformToFill);

    public static readonly StyledProperty<double> AnchorYProperty =
        AvaloniaProperty.Register<Picture, double>(nameof(AnchorY), 0.5);

    static Picture() =>
        AffectsRender<Picture>(SourceProperty, BackgroundProperty, CornerRadiusProperty, StretchProperty, AnchorYProperty);

    public IImage? Source { get => GetValue(SourceProperty); set => SetValue(SourceProperty, value); }

    public IBrush? Background { get => GetValue(BackgroundProperty); set => SetValue(BackgroundProperty, value); }

    /// <summary>Radii beyond half the frame's shorter side give a circle or a pill.</summary>
    public CornerRadius CornerRadius { get => GetValue(CornerRadiusProperty); set => SetValue(CornerRadiusProperty, value); }

    public Stretch Stretch { get => GetValue(StretchProperty); set => SetValue(StretchProperty, value); }

    /// <summary>Which part stays when the heights differ: 0 the top, 1 the bottom.</summary>
    public double AnchorY { get => GetValue(AnchorYProperty); set => SetValue(AnchorYProperty, value); }

    /// <summary>
    /// The width in stage units that a loader may shrink the picture to, for a frame far smaller than its file; 0 keeps it
    /// whole.
    /// </summary>
    public int DecodeWidth { get; set; }

    /// <summary>The address last asked for, by which a loader tells that its picture has come too late.</summary>
    public string? RequestedUrl { get; set; }

    /// <summary>Empties the frame and disowns a load under way.</summary>
    public void Clear() => (Source, RequestedUrl) = (null, null);

    public override void Render(DrawingContext context)
    {
        if (CurrentRendition() is { } ready) ready.Draw(context);
        else if (Source is { } source) FramingOf(source).Draw(context);
        else if (Background is { } ground) context.DrawRectangle(ground, null, new RoundedRect(new Rect(Bounds.Size), CornerRadius));
    }

    private Framing FramingOf(IImage source) => new(source, Bounds.Size, CornerRadius, Stretch, AnchorY);
}
