using Quillnest.Platform.Device;

namespace Quillnest;

/// <summary>What a start that cannot go on says in a small window of its own, in the theme that the reader chose.</summary>
public sealed record StartNotice(string Title, string Message, bool Dark)
{
    /// <summary>Another copy is running on the folder; the theme is read from its preferences, which stay as they are.</summary>
    public static StartNotice FolderInUse(string folder)
    {
        var dark = FilePreferences.PeekInt(AppRun.PreferencesFile(folder), nameof(ClientSettings.DarkMode), 1) != 0;
        return new StartNotice(
            "Quillnest zaten açık",
            $"Başka bir Quillnest {folder} klasörünü kullanıyor gibi görünüyor. Onu kapat ya da bu kopyaya --data ile kendi klasörünü ver.",
            dark);
    }
}
