using DisplayLanguage = Quillnest.Shell.ClientSettingsManager.DisplayLanguage;

namespace Quillnest.Models;

/// <summary>
/// Four settings of this device, stored at each change, and two of the account, stored when the settings panel closes.
/// </summary>
public sealed class ClientSettings
{
    /// <summary>The settings of the account as the database last gave or took them.</summary>
    private (bool ForumNotifications, DisplayLanguage Language) stored = (true, DisplayLanguage.Tr);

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
        (ForumNotificationsEnabled, Language) = stored = StoredOnes(remote);
    }

    // The names of these properties are their stored keys.
    public bool DarkMode { get; private set; } = true;

    public bool TextStoryDarkMode { get; private set; } = true;

    public bool ForumNotificationsEnabled { get; private set; } = true;

    public DisplayLanguage Language { get; private set; }

    public bool MenuSfxEnabled { get; private set; } = true;

    public bool InGameSoundsMuted { get; private set; }

    /// <summary>Whether a setting of the account was changed on this device since the database last gave or took it.</summary>
    public bool RemoteChangesWaiting => (ForumNotificationsEnabled, Language) != stored;

    public void ChangeDarkMode(bool dark)
    {
        DarkMode = Store(nameof(DarkMode), dark);
        ThemeManager.Instance.ChangeTheme((int)(dark ? ThemeManager.CurrentTheme.Dark : ThemeManager.CurrentTheme.Light));
    }

    public bool ChangeTextStoryDarkMode(bool dark) => TextStoryDarkMode = Store(nameof(TextStoryDarkMode), dark);

    public void ChangeMenuSfxStatus(bool enabled) => MenuSfxEnabled = Store(nameof(MenuSfxEnabled), enabled);

    public void ChangeInGameSoundsStatus(bool muted) => InGameSoundsMuted = Store(nameof(InGameSoundsMuted), muted);

    public void ChangeForumNotificationsStatus(bool enabled) => ForumNotificationsEnabled = enabled;

    public void ChangeLanguage(DisplayLanguage language) => Language = language;

    /// <summary>
    /// Takes the account's settings as the database holds them now, since another device may have changed them, but for those
    /// changed on this device that are still to be stored.
    /// </summary>
    public void TakeStored(IReadOnlyDictionary<string, object?> remote)
    {
        var fresh = StoredOnes(remote);
        if (ForumNotificationsEnabled == stored.ForumNotifications) ForumNotificationsEnabled = fresh.ForumNotifications;
        if (Language == stored.Language) Language = fresh.Language;
        stored = fresh;
    }

    public bool DarkModeStatus(bool dark) => dark == DarkMode;

    /// <summary>Stores the settings of the account that were changed on this device, and only those.</summary>
    public async Task<bool> SaveRemoteUserSettingsAsync()
    {
        var (forumNotifications, language) = (ForumNotificationsEnabled, Language);
        var remote = new Fields();
        if (forumNotifications != stored.ForumNotifications) remote[nameof(ForumNotificationsEnabled)] = forumNotifications;
        if (language != stored.Language) remote[nameof(Language)] = language.ToString();
        if (remote.Count == 0) return true;

        // A merge keeps the settings that are not named, which another device may have changed.
        var write = CloudServicesManager.Db.Merge(UserDataManager.Instance.UserPath, new() { ["RemoteClientSettings"] = remote });
        if (!await write.Succeeds()) return false;
        if (remote.ContainsKey(nameof(ForumNotificationsEnabled))) stored.ForumNotifications = forumNotifications;
        if (remote.ContainsKey(nameof(Language))) stored.Language = language;
        return true;
    }

    private static (bool ForumNotifications, DisplayLanguage Language) StoredOnes(IReadOnlyDictionary<string, object?> remote)
    {
        var english = nameof(DisplayLanguage.En).Equals(remote.Text(nameof(Language)), StringComparison.OrdinalIgnoreCase);
        return (remote.FlagOrFalse(nameof(ForumNotificationsEnabled), absent: true), english ? DisplayLanguage.En : DisplayLanguage.Tr);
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
