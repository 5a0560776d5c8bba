using Avalonia;
using Avalonia.Controls;
using Avalonia.Media;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Ui;

// A picture is cropped, rounded and scaled once, and after that only copied.
public partial class Picture
{
    private const double ResizePauseSeconds = 0.25;

    private Rendition? rendition;
    private (IImage, Size, PixelSize, CornerRadius, Stretch, double) renditionOf;
    private TopLevel? window;
    private int resizes;

    /// <summary><see cref="DecodeWidth"/> in pixels, enough for a window as tall as its screen.</summary>
    public int DecodePixelWidth
    {
        get
        {
            if (DecodeWidth == 0) return 0;
            var screens = TopLevel.GetTopLevel(Stage.Current)?.Screens?.All ?? [];
            var tallest = screens.Select(screen => (double)screen.Bounds.Height).DefaultIfEmpty(Stage.MinUnitsHigh).Max();
            return (int)Math.Ceiling(DecodeWidth * Math.Min(1, tallest / Stage.MinUnitsHigh));
        }
    }

    protected override void OnAttachedToVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        window = TopLevel.GetTopLevel(this);
        window?.SizeChanged += OnWindowResized;
        window?.ScalingChanged += OnWindowResized;
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnDetachedFromVisualTree(e);
        window?.SizeChanged -= OnWindowResized;
        window?.ScalingChanged -= OnWindowResized;
        window = null;
        DropRendition();
    }

    private void OnWindowResized(object? sender, EventArgs e) => RedrawOnceResized().Forget();

    // While the window's edge is being dragged, the old rendition is stretched.
    private async Task RedrawOnceResized()
    {
        var mine = ++resizes;
        await Stage.Current.Loop.Wait(ResizePauseSeconds, true, default);
        if (mine == resizes) InvalidateVisual();
    }

    private Rendition? CurrentRendition()
    {
        if (Source is not { } source || UnzoomedPixelSize() is not { Width: > 0, Height: > 0 } pixelSize)
        {
            DropRendition();
            return null;
        }

        var wanted = (source, Bounds.Size, pixelSize, CornerRadius, Stretch, AnchorY);
        if (renditionOf == wanted) return rendition;
        DropRendition();
        (rendition, renditionOf) = (new Rendition(Bounds.Size, pixelSize, DrawFrame), wanted);
        return rendition;
    }

    /// <summary>Null while the picture is scaled or turned on the stage, when no rendition would fit for long.</summary>
    private PixelSize? UnzoomedPixelSize()
    {
        if (window is null || this.TransformToVisual(Stage.Current) is not { } pose) return null;
        if (Math.Abs(pose.M11 - 1) > 1e-6 || Math.Abs(pose.M22 - 1) > 1e-6) return null;
        return PixelSize.FromSize(Bounds.Size, (Stage.Current.TransformToVisual(window)?.M11 ?? 1) * window.RenderScaling);
    }

    private void DropRendition()
    {
        rendition?.Dispose();
        (rendition, renditionOf) = (null, default);
    }
}
