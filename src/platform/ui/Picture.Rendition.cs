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
    private Rendition? prepared;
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

    /// <summary>Scales the next source on another thread. For a large picture, that would cost the first draw several frames.</summary>
    public async Task Prepare(IImage next)
    {
        if (UnzoomedPixelSize() is not { Width: > 0, Height: > 0 } pixelSize) return;
        var framing = FramingOf(next);
        Keep(await Task.Run(() => new Rendition(framing, pixelSize)));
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
        Keep(null);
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

        var framing = FramingOf(source);
        if (rendition?.Shows(framing, pixelSize) == true) return rendition;
        DropRendition();
        if (prepared?.Shows(framing, pixelSize) == true) (rendition, prepared) = (prepared, null);
        return rendition ??= new Rendition(framing, pixelSize);
    }

    /// <summary>Null while the picture is scaled or turned on the stage, when no rendition would fit for long.</summary>
    private PixelSize? UnzoomedPixelSize()
    {
        if (window is null || this.TransformToVisual(Stage.Current) is not { } pose) return null;
        if (Math.Abs(pose.M11 - 1) > 1e-6 || Math.Abs(pose.M22 - 1) > 1e-6) return null;
        return PixelSize.FromSize(Bounds.Size, (Stage.Current.TransformToVisual(window)?.M11 ?? 1) * window.RenderScaling);
    }

    private void Keep(Rendition? next)
    {
        prepared?.Dispose();
        prepared = next;
    }

    private void DropRendition()
    {
        rendition?.Dispose();
        rendition = null;
    }
}
