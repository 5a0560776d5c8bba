using Avalonia;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Avalonia.Rendering.SceneGraph;
using Avalonia.Skia;
using SkiaSharp;

namespace Quillnest.Platform.Ui;

/// <summary>
/// A drawing kept as the screen's own pixels. Without a GPU, sampling a bitmap at any other size, or between two pixels, is
/// many times slower than copying it.
/// </summary>
internal sealed class Rendition : IDisposable
{
    private readonly SKBitmap pixels;
    private readonly Framing framing;

    public Rendition(Framing framing, PixelSize pixelSize)
    {
        this.framing = framing;
        var size = framing.Size;
        using var target = new RenderTargetBitmap(pixelSize);
        using (var context = target.CreateDrawingContext())
        using (context.PushRenderOptions(new RenderOptions { BitmapInterpolationMode = BitmapInterpolationMode.MediumQuality }))
        using (context.PushTransform(Matrix.CreateScale(pixelSize.Width / size.Width, pixelSize.Height / size.Height)))
        {
            framing.Draw(context);
        }

        pixels = new SKBitmap(pixelSize.Width, pixelSize.Height);
        target.CopyPixels(new PixelRect(pixelSize), pixels.GetPixels(), pixels.ByteCount, pixels.RowBytes);
        pixels.SetImmutable();
    }

    public bool Shows(Framing wanted, PixelSize pixelSize) =>
        framing == wanted && pixelSize == new PixelSize(pixels.Width, pixels.Height);

    // The image shares the pixels and keeps them alive for as long as the render thread needs them.
    public void Draw(DrawingContext context) => context.Custom(new Copy(SKImage.FromBitmap(pixels), new Rect(framing.Size)));

    public void Dispose() => pixels.Dispose();

    private sealed class Copy(SKImage image, Rect frame) : ICustomDrawOperation
    {
        // Snapping to whole pixels may reach a little past the frame.
        public Rect Bounds => frame.Inflate(4);

        public bool HitTest(Point p) => frame.Contains(p);

        public bool Equals(ICustomDrawOperation? other) => ReferenceEquals(this, other);

        public void Dispose() => image.Dispose();

        public void Render(ImmediateDrawingContext context)
        {
            using var lease = context.TryGetFeature<ISkiaSharpApiLeaseFeature>()?.Lease();
            if (lease is null) return;
            var (canvas, matrix) = (lease.SkCanvas, lease.SkCanvas.TotalMatrix);
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(255 * lease.CurrentOpacity)) };
            if (!FitsPixelForPixel(matrix))
            {
                canvas.DrawImage(image, frame.ToSKRect(), new SKSamplingOptions(SKFilterMode.Linear), paint);
                return;
            }

            canvas.Save();
            canvas.ResetMatrix();
            canvas.DrawImage(image, MathF.Round(matrix.TransX), MathF.Round(matrix.TransY), paint);
            canvas.Restore();
        }

        private bool FitsPixelForPixel(SKMatrix matrix) => matrix is { SkewX: 0, SkewY: 0 }
            && Math.Abs((matrix.ScaleX * frame.Width) - image.Width) <= 1
            && Math.Abs((matrix.ScaleY * frame.Height) - image.Height) <= 1;
    }
}
