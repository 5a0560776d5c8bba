/*
 * Follows the app from launch to the main menu and out again: account creation, failing steps, an
 * unusable data folder, a second copy, version checks and quitting. Tests that need something in
 * place first prepare the data folder or the back end before they call Launch. Launch does not
 * wait for the menu, so a test can look at prompts on the way and must wait for the menu itself.
 * Requests are held or failed by matching part of their address or content.
 */
using System.Net;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Styling;
using Quillnest.Core;
using Quillnest.Shell;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Shell;

public sealed class StartUpTests : AppTest
{
    /// <summary>
    /// Compared with whole texts on the screen, so it has to match the app's wording letter for
    /// letter.
    /// </summary>
    private const string StartFailureMessage = "Uygulama açılırken bi hata oluştu, yeniden başlatmayı dene.";

    [Fact]
    public Task A_first_start_makes_an_account_and_the_second_keeps_it() => Run(async app =>
    {
        // Holding the request keeps this step on the screen long enough to be seen.
        using (app.Network.Hold("/auth/anonymous"))
        {
            app.Launch();
            await app.UntilSeen("Kimlik doğrulanıyor");
        }

        await app.UntilMainMenu();
        var uid = app.Uid;
        Assert.True(app.Sees("Ana Sayfa"));
        Assert.Equal(true, await app.Backend.FieldAsync($"Users/{uid}", "Anonymous"));

        await app.Restart();
        Assert.Equal(uid, app.Uid);
    });

    /// <summary>
    /// Each row names a request to break and the prompt it must lead to. The last one matches the
    /// start of the request's content as well, so only reads below Users are hit.
    /// </summary>
    [Theory]
    [InlineData("/health", "Bağlantı Başarısız")]
    [InlineData("OldestSupportedAppVersion", "Hata.")]
    [InlineData("/config", "Hata.")]
    [InlineData("/auth/anonymous", "Kayıtlı hesabına erişim sağlanamadı.")]
    [InlineData("/auth/reload", "Hata.")]
    [InlineData("/db/get {\"path\":\"Users/", "Hata.")]
    public Task A_failing_step_ends_in_a_prompt_whose_retry_gets_through(string request, string prompt) => Run(async app =>
    {
        using (app.Network.Answer(HttpStatusCode.InternalServerError, "", request))
        {
            app.Launch();
            await app.UntilSeen(prompt);
        }

        // The first retry gets no answer at all and must end in the same prompt as the error did.
        // The hold is released before the second retry, which then gets through.
        using (app.Network.Hold(request))
        {
            await app.Tap("Tekrar Dene");
            await app.UntilSeen(prompt);
        }

        await app.Tap("Tekrar Dene");
        await app.UntilMainMenu();
        // However many attempts it took, the login is counted once.
        Assert.Single(app.Analytics, line => line.Contains("Login Type"));
    });

    [Fact]
    public Task A_back_end_that_did_not_start_ends_in_a_prompt_that_quits() => Run(async app =>
    {
        // A failed task stands for a back end whose address never became known.
        app.Launch(Task.FromException<Uri>(new InvalidOperationException("The port is taken.")));
        await app.UntilSeen("Giriş Başarısız");
        Assert.Contains(StartFailureMessage, app.Screen.Texts);

        await app.Tap("Kapat");
        await app.Hear(() => !app.IsRunning);
        Assert.Contains("BackEndNotStarted", await File.ReadAllTextAsync(Path.Combine(app.DataDirectory, "crashes.jsonl")));
    });

    // The file is put where the back end keeps its database, or where its folder should be.
    [Theory]
    [InlineData("backend/backend.db", StartFailureReason.DamagedDatabase, "file is not a database")]
    [InlineData("backend", StartFailureReason.DataFolder, "IOException")]
    public Task A_data_folder_that_the_back_end_cannot_use_is_told_in_turkish_and_the_detail_logged(
        string file, string reason, string detail) => Run(async app =>
    {
        var path = Path.Combine(app.DataDirectory, file);
        // For the first row this creates the backend folder, so that only the database in it is
        // bad. For the second, a plain file sits where that folder should be.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        await File.WriteAllTextAsync(path, "bir veritabanı değil");
        var content = Directory.CreateDirectory(Path.Combine(app.DataDirectory, "content")).FullName;
        var backend = new EmbeddedBackend(new AppSettings { DataDirectory = app.DataDirectory, ContentDirectory = content }, app.Log);

        app.Launch(backend.Address());
        await app.UntilSeen("Giriş Başarısız");
        Assert.Contains($"{StartFailureMessage}\n\n{reason}", app.Screen.Texts);
        // The reader is told the reason but not the path; the technical detail goes to the log
        // only.
        Assert.DoesNotContain(app.Screen.Texts, text => text.Contains(app.DataDirectory, StringComparison.Ordinal));
        Assert.Contains(app.Log.Lines, line => line.Contains("could not start") && line.Contains(detail));
    });

    // The first copy keeps the preferences; a damaged file is its to deal with, and the notice is then dark, as by default.
    [Theory]
    [InlineData("{\"DarkMode\":0}", false)]
    [InlineData("{\"DarkMode\":0", true)]
    public Task A_second_copy_on_the_folder_says_why_in_a_window_of_the_readers_theme(string preferences, bool dark) =>
        Run(async app =>
        {
            StartNoticeWindow window;
            var path = AppRun.PreferencesFile(app.DataDirectory);
            await File.WriteAllTextAsync(path, preferences);
            // The first claim is held while the second is tried, since the refusal depends on it.
            // The window is built from the notice that the exception carries.
            using (DataFolderLock.Claim(app.DataDirectory))
            {
                var refusal = Assert.Throws<StartException>(() => DataFolderLock.Claim(app.DataDirectory));
                Assert.StartsWith("Another Quillnest seems to be using", refusal.Message, StringComparison.Ordinal);
                window = new StartNoticeWindow(Assert.IsType<StartNotice>(refusal.Notice));
            }

            window.Show();
            var close = window.FindControl<Button>("closeButton")!;
            // The lower right corner of the button, in window coordinates, has to lie inside the
            // client area, or a long text has pushed the button out of view.
            var corner = close.TranslatePoint(new Point(close.Bounds.Width, close.Bounds.Height), window)!.Value;
            Assert.True(new Rect(window.ClientSize).Contains(corner), $"The button ends at {corner}, outside {window.ClientSize}.");

            var texts = new Screen(window).Texts.ToList();
            Assert.Equal("Quillnest zaten açık", texts[0]);
            Assert.Contains($"Başka bir Quillnest {app.DataDirectory} klasörünü", texts[1], StringComparison.Ordinal);
            Assert.Contains("--data", texts[1], StringComparison.Ordinal);
            Assert.Equal(dark ? ThemeVariant.Dark : ThemeVariant.Light, window.ActualThemeVariant);
            // The preferences belong to the first copy, so the second may read the file but must
            // leave it as it was, even when damaged.
            Assert.Equal(preferences, await File.ReadAllTextAsync(path));

            window.KeyPressQwerty(PhysicalKey.Enter, RawInputModifiers.None);
            Assert.False(window.IsVisible);
        });

    /// <summary>
    /// The first content breaks off in the middle; the second is valid JSON but holds no values.
    /// Both count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":\"ab")]
    [InlineData("{\"uid\":null,\"token\":null,\"account\":null}")]
    public Task A_damaged_session_file_is_kept_aside_and_the_reader_gets_a_new_account(string damaged) => Run(async app =>
    {
        await File.WriteAllTextAsync(Path.Combine(app.DataDirectory, "session.json"), damaged);
        await app.Start();

        Assert.Equal(true, await app.UserField("Anonymous"));
        // Exactly one file is set aside, with its content unchanged.
        Assert.Equal(damaged, await File.ReadAllTextAsync(Assert.Single(Directory.GetFiles(app.DataDirectory, "*.damaged"))));
        Assert.Contains(app.Log.Lines, line => line.Contains("session file is damaged"));
    });

    /// <summary>
    /// Closing hides the window at once, while the app runs on for up to five seconds to finish
    /// writes. At 4.9 seconds it must still be running.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public Task Quitting_hides_the_window_and_gives_pending_writes_five_seconds(bool answered) => Run(async app =>
    {
        await app.Start();
        using var silence = app.Network.Hold("/db/write", "ZentraGems");
        var credits = CreditTwice();
        app.Window.Close();
        await app.Advance(4.9);
        Assert.Equal((false, true), (app.Window.IsVisible, app.IsRunning));

        // Releasing the write lets the first credit finish and the second follow, 1 and 2 making
        // 3. Otherwise the last 0.1 second completes the five, the app stops and nothing is
        // stored.
        if (answered) silence.Dispose();
        else app.Time.Advance(TimeSpan.FromSeconds(0.1));
        await app.Hear(() => !app.IsRunning && credits.IsCompleted);
        Assert.Equal(answered ? 3 : 0, await app.StoredGems());

        // The second credit starts only after the first succeeded, so it is a write that begins
        // when quitting is already under way.
        static async Task CreditTwice()
        {
            if (await TransactionManager.Instance.ChangeGems(1)) await TransactionManager.Instance.ChangeGems(2);
        }
    });

    [Fact]
    public Task A_retired_build_is_sent_to_the_store_page_and_quits() => Run(async app =>
    {
        // A minimum of 99.0 makes the running version too old.
        await app.Backend.PutAsync("RemoteConfigs/OldestSupportedAppVersion", new() { ["Android"] = "99.0" });
        app.Launch();
        await app.Tap("Güncelle");
        await app.Hear(() => !app.IsRunning);

        Assert.Equal(new Uri(app.Backend.BaseAddress, "/store"), Assert.Single(app.OpenedUrls));
    });

    /// <summary>
    /// Parts are compared as numbers, so 1.4.10 is newer than 1.4.9, which a comparison of text
    /// would deny. A missing part counts as zero and a fourth is ignored: 1.4 passes against
    /// 1.4.0.7.
    /// </summary>
    [Theory]
    [InlineData("1.4.10", "1.4.9", true)]
    [InlineData("1.4.2", "1.5", false)]
    [InlineData("2.0.0", "1.9.9", true)]
    [InlineData("1.4", "1.4.0.7", true)]
    [InlineData("1.0.2", "1.x.3", false)]
    public void Versions_are_compared_as_three_numbers(string current, string oldest, bool passes) =>
        Assert.Equal(passes, AppVersionController.VerifyApplicationVersion(current, oldest));
}
