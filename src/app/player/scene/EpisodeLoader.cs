namespace Quillnest.StorySystem;

/// <summary>The ways out of an episode.</summary>
public sealed class EpisodeLoader : Singleton<EpisodeLoader>
{
    private const int ScreenSleepSeconds = 30;

    private bool leaving;

    private static UserStoryDataManager Progress => UserStoryDataManager.Instance;

    /// <summary>Leaves in the middle of the episode, once the checkpoint is saved.</summary>
    public async Task ReturnToMainMenu()
    {
        if (!BeginLeaving()) return;
        LineController.Instance.Halt();
        StorySceneCanvasController.Instance.HideControls();
        await WhileAlive(Progress.SaveLastCheckpoint());
        SendQuitEvent();
        SceneController.Instance.LoadSceneByIndex(SceneController.Instance.MainMenuSceneIndex);
    }

    /// <summary>Leaves from the ending screen, where the progress is stored already.</summary>
    public void EndEpisodeAndReturnToMainMenu()
    {
        if (BeginLeaving()) Scenes.Load(SceneController.Instance.MainMenuSceneIndex);
    }

    protected override void OnStarted() => Services.Device.ScreenSleepSeconds = ScreenSleepSeconds;

    protected override void OnQuit() => SendQuitEvent();

    private static void SendQuitEvent() => AnalyticsManager.Instance.SendStoryQuitEvent(
        Progress.CurrentStoryId, Progress.CurrentEpisodeId, LineController.Instance.CurrentLine.LineId);

    private bool BeginLeaving()
    {
        if (leaving) return false;
        leaving = true;
        SoundController.Instance.StopLoopMusic();
        Services.Device.ScreenSleepSeconds = null;
        return true;
    }
}
