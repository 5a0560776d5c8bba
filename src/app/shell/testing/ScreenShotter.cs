/*
 * Attaches a key handler to the window at the start, which leads to TakeScreenshot; the clock's
 * ticks in the file name keep pictures apart.
 */
using Avalonia.Input;
using Avalonia.Interactivity;

namespace Quillnest.Utilities;

/// <summary>Saves a picture of the window when the S key is pressed outside a text field.</summary>
public sealed class ScreenShotter : Component
{
    public static void TakeScreenshot()
    {
        Services.Device.CaptureScreen(Path.Combine(Services.Settings.ScreenshotDirectory, $"screenshot-{Clock.Now.Ticks}.png"));
        Log.Info("Screenshot saved.");
    }

    protected override void OnStarted()
    {
        if (TopLevel.GetTopLevel(this) is not { } window) return;
        // Tunnelling lets the window see the key before the focused control can handle it.
        Listen(
            () => window.AddHandler(KeyDownEvent, OnKey, RoutingStrategies.Tunnel),
            () => window.RemoveHandler(KeyDownEvent, OnKey));
    }

    private static void OnKey(object? sender, KeyEventArgs key)
    {
        if (key is { Key: Key.S, Source: not TextBox }) Unawaited.Invoke(TakeScreenshot);
    }
}
