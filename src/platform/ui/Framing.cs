using Avalonia;
using Avalonia.Media;

namespace Quillnest.Platform.Ui;

/// <summary>How a picture lies in its frame. It holds no control, so any thread may draw it.</summary>
internal sealed record Framing(IImage Source, Size Size, CornerRadius CornerRadius, Stretch Stretch, double AnchorY)
{
    public void Draw(DrawingContext context)
    {
        var frame = new Rect(Size);
        using var clip =
            CornerRadius == default ? context.PushClip(frame) : context.PushClip(new RoundedRect(frame, CornerRadius));
        var size = Stretch.CalculateSize(frame.Size, Source.Size);
        context.DrawImage(Source,
            new Rect(new Point((frame.Width - size.Width) / 2, (frame.Height - size.Height) * AnchorY), size));
    }
}
