using Quillnest.Platform.Device;

namespace Quillnest;

/// <summary>
/// One run of the app, from its window opening to its last write. The program and the tests both start it here.
/// </summary>
public sealed class AppRun
{
    private static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(5);

    private readonly TaskCompletionSource ended = new();
    private bool quitting;

    /// <param name="launchBrowser">Is given the web addresses that the app opens.</param>
    public AppRun(AppSettings settings, CloudClient cloud, TimeProvider time, IAudio audio, Action<Uri> launchBrowser)
    {
        Stage = new Stage(time, SceneController.BuildScenes);
        using var icon = Assets.Open("images/icon.png");
        Window = new StageWindow(Stage) { Title = "Quillnest", Icon = new WindowIcon(icon) };
        Window.Closing += (_, closing) =>
        {
            closing.Cancel = !ended.Task.IsCompleted;
            Quit().Forget();
        };

        Services.Settings = settings;
        Services.Cloud = cloud;
        Services.Preferences = Preferences = new FilePreferences(PreferencesFile(settings.DataDirectory));
        Services.Audio = audio;
        Services.Device = new DesktopDevice(Window, launchBrowser);
        Scenes.Load(0);
        Window.Show();
    }

    public Stage Stage { get; }

    public StageWindow Window { get; }

    public FilePreferences Preferences { get; }

    public static string PreferencesFile(string dataFolder) => Path.Combine(dataFolder, "preferences.json");

    /// <summary>Ends after the window has been closed and what was pending has been stored.</summary>
    public Task Ended => ended.Task;

    /// <summary>Ends the run without telling any component first, as a crash would.</summary>
    public void Abort()
    {
        quitting = true;
        Preferences.Close();
        Services.Cloud.Dispose();
        Stage.Clear();
        ended.TrySetResult();
        Window.Close();
    }

    private async Task Quit()
    {
        if (quitting) return;
        quitting = true;
        try
        {
            Stage.NotifyQuit();
            Services.Audio.StopLoop();
            Window.Hide();
            await Task.WhenAny(Services.Cloud.WhenIdle(), Task.Delay(QuitPatience, Clock.Provider));
            await Preferences.FlushAsync();
        }
        finally
        {
            Abort();
        }
    }
}
