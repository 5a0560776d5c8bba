namespace Quillnest.Platform.Device;

/// <summary>What the app asks of the machine around its window.</summary>
public interface IDevice
{
    /// <summary>How long the screen stays on untouched; null for the system's own setting. A desktop only records it.</summary>
    int? ScreenSleepSeconds { get; set; }

    /// <summary>Readies the bridge to the host system, where there is one.</summary>
    void WarmUp();

    /// <summary>Opens a web address in the reader's browser. Anything but http and https is refused with false.</summary>
    bool OpenUrl(string url);

    /// <summary>Saves the window's picture as a PNG file.</summary>
    void CaptureScreen(string path);

    void Quit();
}
