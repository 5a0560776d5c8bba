/*
 * Draws a Material icon as a vector outline, scaled to fit a square and filled with the foreground
 * brush taken from the surrounding text. Measuring picks the side, from Size or else from the font
 * size, and rendering then scales the outline to the bounds that layout granted. Parsed outlines
 * are kept in a static cache that all glyphs share.
 */
using Avalonia.Controls.Documents;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;

namespace Quillnest.UIComponents;

/// <summary>An icon in the colour of the text around it. Set on a button, <c>Glyph.Kind</c> puts one before the label.</summary>
public sealed class Glyph : Control
{
    public static readonly AttachedProperty<MaterialIconKind?> KindProperty =
        AvaloniaProperty.RegisterAttached<Glyph, Control, MaterialIconKind?>(nameof(Kind));

    public static readonly StyledProperty<double> SizeProperty =
        AvaloniaProperty.Register<Glyph, double>(nameof(Size), double.NaN);
    public static readonly StyledProperty<IBrush?> ForegroundProperty = TextElement.ForegroundProperty.AddOwner<Glyph>();

    /// <summary>
    /// Side of the square grid that the outlines are drawn on; Render divides by it to get its
    /// scale.
    /// </summary>
    private const double DesignSize = 24;
    private const double SizePerFontSize = 1.25;

    private static readonly Dictionary<MaterialIconKind, Geometry> Outlines = [];

    static Glyph()
    {
        // Kind and colour leave the side unchanged, so they cost a redraw; size and font size
        // alter it and need a new measure.
        AffectsRender<Glyph>(KindProperty, ForegroundProperty);
        AffectsMeasure<Glyph>(SizeProperty, TextElement.FontSizeProperty);
        HorizontalAlignmentProperty.OverrideDefaultValue<Glyph>(HorizontalAlignment.Center);
        VerticalAlignmentProperty.OverrideDefaultValue<Glyph>(VerticalAlignment.Center);
    }

    public MaterialIconKind? Kind { get => GetKind(this); set => SetKind(this, value); }

    /// <summary>The side length; by default a little more than the font size.</summary>
    public double Size { get => GetValue(SizeProperty); set => SetValue(SizeProperty, value); }

    public IBrush? Foreground { get => GetValue(ForegroundProperty); set => SetValue(ForegroundProperty, value); }

    public static MaterialIconKind? GetKind(Control element) => element.GetValue(KindProperty);

    public static void SetKind(Control element, MaterialIconKind? kind) => element.SetValue(KindProperty, kind);

    public override void Render(DrawingContext context)
    {
        if (Kind is not { } kind) return;
        if (!Outlines.TryGetValue(kind, out var outline))
            outline = Outlines[kind] = Geometry.Parse(MaterialIconDataProvider.GetData(kind));
        // The shorter side decides, so the outline fits both ways: bounds of 20 by 30 give 20 /
        // 24, about 0.83.
        var scale = Math.Min(Bounds.Width, Bounds.Height) / DesignSize;
        using (context.PushTransform(Matrix.CreateScale(scale, scale))) context.DrawGeometry(Foreground, null, outline);
    }

    protected override Size MeasureOverride(Size availableSize)
    {
        // NaN stands for "not set": a font size of 16 then gives a side of 20.
        var side = double.IsNaN(Size) ? TextElement.GetFontSize(this) * SizePerFontSize : Size;
        return new Size(side, side);
    }
}
