using System.ComponentModel;
using System.Diagnostics;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Media.Imaging;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Device;

/// <summary>The device services of a desktop window.</summary>
/// <param name="launch">Hands a checked address to the browser.</param>
public sealed class DesktopDevice(Window window, Action<Uri> launch) : IDevice
{
    public int? ScreenSleepSeconds { get; set; }

    /// <summary>Starts the system's opener with the address as its one argument; no shell ever reads it.</summary>
    public static void LaunchBrowser(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            Process.Start(opener, [address.AbsoluteUri]).Dispose();
        }
        catch (Win32Exception error)
        {
            Log.Warning($"No browser could be opened with {opener}: {error.Message}");
        }
    }

    public void WarmUp()
    {
        // A desktop process talks to its system directly.
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            Log.Warning("Refused to open an address that is not http or https.");
            return false;
        }

        launch(address);
        return true;
    }

    public void CaptureScreen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var scale = window.RenderScaling;
        using var picture = new RenderTargetBitmap(PixelSize.FromSize(window.ClientSize, scale), new Vector(96, 96) * scale);
        picture.Render(window);
        picture.Save(path, PngBitmapEncoderOptions.Default);
    }

    public void Quit() => window.Close();
}
