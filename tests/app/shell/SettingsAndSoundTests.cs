using Avalonia;
using Avalonia.Styling;
using Quillnest.Models;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class SettingsAndSoundTests : AppTest
{
    private static ClientSettings Settings => ClientSettingsManager.Instance.ClientSettings;

    [Fact]
    public Task The_theme_and_the_mute_outlast_a_restart() => Run(async app =>
    {
        await app.Start();
        SoundController.Instance.PlayLoopMusic();
        Assert.Equal((ThemeVariant.Dark, "music"), (Application.Current!.ActualThemeVariant, app.Audio.Looping));

        Settings.ChangeDarkMode(false);
        // The toggle returns false once the sound is off. After the restart, PlayLoopMusic must
        // therefore start nothing.
        Assert.False(SoundController.Instance.ToggleMute());
        await app.Restart();
        SoundController.Instance.PlayLoopMusic();

        Assert.Equal((ThemeVariant.Light, null), (Application.Current.ActualThemeVariant, app.Audio.Looping));
    });

    [Fact]
    public Task Taps_are_silent_once_menu_sounds_are_off() => Run(async app =>
    {
        await app.Start();
        await app.Tap("Forum");
        Settings.ChangeMenuSfxStatus(false);
        await app.Tap("Ana Sayfa");

        // Two taps and one recorded click: only the tap made before the change was heard.
        Assert.Equal(["button-click"], app.Audio.Effects);
    });

    /// <summary>
    /// Letter case does not matter, so "en" and "TRUE" are understood. An unsupported language
    /// falls back to Turkish, and "yes" counts as false.
    /// </summary>
    [Theory]
    [InlineData("en", "yes", ClientSettingsManager.DisplayLanguage.En, false)]
    [InlineData("Fr", "TRUE", ClientSettingsManager.DisplayLanguage.Tr, true)]
    public Task Stored_account_settings_are_read_leniently(string language, string notify, object expected, bool enabled) =>
        Run(async app =>
    {
        await app.Start();
        var stored = new Fields { ["Language"] = language, ["ForumNotificationsEnabled"] = notify };
        await app.Backend.MergeAsync(app.UserPath, new() { ["RemoteClientSettings"] = stored });
        await app.Restart();

        Assert.Equal((expected, enabled), (Settings.Language, Settings.ForumNotificationsEnabled));
    });
}
