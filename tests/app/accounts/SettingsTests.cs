/*
 * Works the settings page through its switches and rows and then checks what was stored, what a
 * restart shows and which page follows. Several tests rely on settings being written when the page
 * is left or the reader signs out, so they wait for SettingsOpen to turn false before they look at
 * the stored values. A second device and a failing network stand for changes and errors from
 * outside the page.
 */
using Avalonia;
using Avalonia.Styling;
using Quillnest.Accounts;
using Quillnest.Community;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;
using Quillnest.Shell;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Account;

public sealed class SettingsTests : AppTest
{
    private static readonly string[] Switches = ["Menü sesleri", "Forum bildirimleri", "Koyu tema"];

    [Fact]
    public Task The_switches_take_effect_and_all_but_test_mode_outlast_a_restart() => Run(async app =>
    {
        app.TestBuild = true;
        await app.Start();
        await app.OpenFromProfile("Ayarlar");
        // Menu sounds go off first and the recorded effects are cleared after that tap, so any
        // sound from the taps that follow would be caught.
        await app.Tap(Switches[0]);
        app.Audio.Effects.Clear();
        foreach (var label in Switches[1..].Append("Test modu")) await app.Tap(label);
        Assert.Equal((ThemeVariant.Light, true), (Application.Current!.ActualThemeVariant, GameManager.Instance.TestMode));
        Assert.Empty(app.Audio.Effects);

        // Counted before leaving, because a double tap on the back button must still save just
        // once.
        var saves = app.Network.Count("RemoteClientSettings");
        await app.DoubleTap("Geri");
        await app.Until(() => !SettingsController.SettingsOpen);
        Assert.Equal(saves + 1, app.Network.Count("RemoteClientSettings"));

        // Without the test build the test mode row must be missing, and a guest has no row for
        // signing out.
        app.TestBuild = false;
        await app.Restart();
        await app.OpenFromProfile("Ayarlar");
        await app.Advance(0.7);
        Assert.All(Switches, label => Assert.False(app.Control<Switch>(label).IsChecked));
        Assert.False(app.Sees("Test modu") || app.Sees("Çıkış yap"));
    });

    // A second device of the reader turns the forum notifications off and the language to English, while this device's page
    // is open, or before it opens. Leaving the page writes only what was changed on it.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public Task A_settings_page_shows_the_stored_values_and_writes_only_what_was_changed_on_it(
        bool openBefore, bool tapped, bool stored) => Run(async app =>
    {
        const string toggle = "Forum bildirimleri";
        var reader = await app.StartAsWriter("ece");
        // In the first case the page already shows the switch on when the other device turns it
        // off. Leaving it untouched must not write the old value back, so false stays stored.
        if (openBefore)
        {
            await app.OpenFromProfile("Ayarlar");
            await app.Advance(0.7);
            await app.Settle();
            Assert.True(app.Control<Switch>(toggle).IsChecked);
        }

        using (var other = await app.SecondDevice(reader))
        {
            var settings = new Fields { ["ForumNotificationsEnabled"] = false, ["Language"] = "En" };
            await other.Db.Merge(reader.UserPath, new() { ["RemoteClientSettings"] = settings });
        }

        if (!openBefore) await app.OpenFromProfile("Ayarlar");
        await app.Advance(0.7);
        // A page opened before the change still shows the old value, on; one opened afterwards
        // shows off. The expected state therefore equals openBefore.
        Assert.Equal(openBefore, app.Control<Switch>(toggle).IsChecked);
        // Tapped only in the third case, where the page shows off, so the tap turns it on and true
        // is stored.
        if (tapped) await app.Tap(toggle);
        await app.DoubleTap("Geri");
        await app.Until(() => !SettingsController.SettingsOpen);
        await app.Settle();

        // The language was never touched on this page. It stays En only if leaving writes the
        // changed field and not the whole set.
        Assert.Equal(
            (stored, "En"),
            (await app.Backend.FieldAsync(reader.UserPath, "RemoteClientSettings", "ForumNotificationsEnabled"),
                await app.Backend.FieldAsync(reader.UserPath, "RemoteClientSettings", "Language")));
    });

    [Fact]
    public Task The_rows_lead_to_the_legal_pages_the_forms_and_the_feedback_panel() => Run(async app =>
    {
        await app.Start();
        await app.OpenFromProfile("Ayarlar");
        await app.Tap("Gizlilik politikası");
        await app.Tap("Kullanım koşulları");
        Assert.Equal([Routes.PrivacyPolicyPage, Routes.UserAgreementPage], app.OpenedUrls.Select(url => url.AbsolutePath));

        var forms = new[] { ("E-posta ile kayıt ol", "Hesabını oluştur"), ("E-posta ile giriş yap", "Yeniden hoş geldin") };
        foreach (var (row, title) in forms)
        {
            // A row closes the settings and opens its form. The way back ends where Ayarlar can be
            // tapped, ready for the next row.
            await app.Tap(row);
            await app.Until(() => !SettingsController.SettingsOpen && app.Sees(title));
            await app.Tap("Geri");
            await app.Tap("Ayarlar");
        }

        await app.Tap("Geri bildirim gönder");
        Assert.True(Scenes.Find<FeedbackPanelController>()!.IsVisible);
    });

    [Fact]
    public Task Signing_out_makes_one_new_guest_and_a_failed_one_keeps_the_account() => Run(async app =>
    {
        var reader = await app.StartAsWriter("ece");
        await app.OpenFromProfile("Ayarlar");
        // The new guest cannot be created here, so the reader must stay signed in to the old
        // account.
        using (app.Network.Fail(Routes.SignInAnonymously)) await app.Tap("Çıkış yap");
        await app.Acknowledge("İşlem sırasında bir hata oluştu.");
        Assert.Equal(reader.Uid, app.Uid);

        // Changed right before signing out, to show that the change is saved to the reader's
        // account and not to the guest that follows.
        await app.Tap("Forum bildirimleri");
        await app.DoubleTap("Çıkış yap");
        await app.Until(() => !SettingsController.SettingsOpen && app.Sees("Kayıt Ol"));

        string[] setting = ["RemoteClientSettings", "ForumNotificationsEnabled"];
        // The reader and one guest: the double tap must not create a second guest.
        Assert.Equal(2, (await app.Backend.ListAsync("Users")).Count);
        // The reader keeps the changed value, false, while the new guest starts with true.
        Assert.Equal((false, true), (await app.Backend.FieldAsync(reader.UserPath, setting), await app.UserField(setting)));
    });
}
