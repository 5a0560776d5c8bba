using DisplayLanguage = Quillnest.Shell.ClientSettingsManager.DisplayLanguage;

namespace Quillnest.Models;

/// <summary>
/// Four settings of this device, stored at each change, and two of the account, stored when the settings panel closes.
/// </summary>
public sealed class ClientSettings
{
    /// <summary>The defaults, which hold until a user has been loaded. No preference is read or written.</summary>
    public ClientSettings()
    {
    }

    public ClientSettings(IReadOnlyDictionary<string, object?> remote)
    {
        DarkMode = Read(nameof(DarkMode), true);
        TextStoryDarkMode = Read(nameof(TextStoryDarkMode), true);
        MenuSfxEnabled = Read(nameof(MenuSfxEnabled), true);
        InGameSoundsMuted = Read(nameof(InGameSoundsMuted), false);
        ForumNotificationsEnabled = remote.FlagOrFalse(nameof(ForumNotificationsEnabled), absent: true);
        var english = nameof(DisplayLanguage.En).Equals(remote.Text(nameof(Language)), StringComparison.OrdinalIgnoreCase);
        Language = english ? DisplayLanguage.En : DisplayLanguage.Tr;
    }

    // The names of these properties are their stored keys.
    public bool DarkMode { get; private set; } = true;

    public bool TextStoryDarkMode { get; private set; } = true;

    public bool ForumNotificationsEnabled { get; private set; } = true;

    public DisplayLanguage Language { get; private set; }

    public bool MenuSfxEnabled { get; private set; } = true;

    public bool InGameSoundsMuted { get; private set; }

    public bool RemoteChangesWaiting { get; private set; }

    public void ChangeDarkMode(bool dark)
    {
        DarkMode = Store(nameof(DarkMode), dark);
        ThemeManager.Instance.ChangeTheme((int)(dark ? ThemeManager.CurrentTheme.Dark : ThemeManager.CurrentTheme.Light));
    }

    public bool ChangeTextStoryDarkMode(bool dark) => TextStoryDarkMode = Store(nameof(TextStoryDarkMode), dark);

    public void ChangeMenuSfxStatus(bool enabled) => MenuSfxEnabled = Store(nameof(MenuSfxEnabled), enabled);

    public void ChangeInGameSoundsStatus(bool muted) => InGameSoundsMuted = Store(nameof(InGameSoundsMuted), muted);

    public void ChangeForumNotificationsStatus(bool enabled)
    {
        RemoteChangesWaiting |= enabled != ForumNotificationsEnabled;
        ForumNotificationsEnabled = enabled;
    }

    public void ChangeLanguage(DisplayLanguage language)
    {
        RemoteChangesWaiting |= language != Language;
        Language = language;
    }

    public bool DarkModeStatus(bool dark) => dark == DarkMode;

    public async Task<bool> SaveRemoteUserSettingsAsync()
    {
        var remote = new Fields
        {
            [nameof(ForumNotificationsEnabled)] = ForumNotificationsEnabled,
            [nameof(Language)] = Language.ToString(),
        };
        var write = CloudServicesManager.Db.Merge(UserDataManager.Instance.UserPath, new() { ["RemoteClientSettings"] = remote });
        if (!await write.Succeeds()) return false;
        RemoteChangesWaiting = false;
        return true;
    }

    private static bool Read(string key, bool fallback) =>
        Services.Preferences.HasKey(key) ? Services.Preferences.GetInt(key) == 1 : Store(key, fallback);

    private static bool Store(string key, bool value)
    {
        Services.Preferences.SetInt(key, value ? 1 : 0);
        Services.Preferences.Save();
        return value;
    }
}
