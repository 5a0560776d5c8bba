/*
 * Draws a Picture in the test app and judges it by the pixels of a screenshot. The test changes
 * the same shown picture in place, and CentreAndCorner takes a new screenshot after each change.
 */
using Avalonia;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;
using SkiaSharp;

namespace Quillnest.Tests.Platform;

public sealed class PictureTests : AppTest
{
    [Fact]
    public Task The_screen_follows_a_pictures_source_corners_and_opacity() => Run(async app =>
    {
        await app.Start();
        // With a radius of 200, the pixel at (4, 4) lies about 277 from the arc's centre at (200,
        // 200), so the black behind shows there.
        var picture = await app.Show(new Picture { Source = Filled(Brushes.Red), CornerRadius = new CornerRadius(200) });
        Assert.Equal((SKColors.Red, SKColors.Black), CentreAndCorner(app));

        (picture.Source, picture.CornerRadius) = (Filled(Brushes.Blue), default);
        Assert.Equal((SKColors.Blue, SKColors.Blue), CentreAndCorner(app));

        picture.Opacity = 0.5;
        // Half of blue's 255 over black is about 128; the range leaves room for rounding.
        Assert.InRange(CentreAndCorner(app).Centre.Blue, 120, 135);
    });

    private static RenderTargetBitmap Filled(IBrush brush)
    {
        var bitmap = new RenderTargetBitmap(new PixelSize(40, 40));
        using var context = bitmap.CreateDrawingContext();
        context.FillRectangle(brush, new Rect(bitmap.Size));
        return bitmap;
    }

    private static (SKColor Centre, SKColor Corner) CentreAndCorner(TestApp app)
    {
        var path = Path.Combine(app.DataDirectory, "screen.png");
        app.Screenshot(path);
        using var screen = SKBitmap.Decode(path);
        return (screen.GetPixel(screen.Width / 2, screen.Height / 2), screen.GetPixel(4, 4));
    }
}
