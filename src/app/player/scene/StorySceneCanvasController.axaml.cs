namespace Quillnest.StorySystem;

/// <summary>What lies over the stage: the top bar, the curtain, the test panel and the ending screen.</summary>
public sealed partial class StorySceneCanvasController : Singleton<StorySceneCanvasController>
{
    public StorySceneCanvasController() => InitializeComponent();

    public EndingScreen EndingCanvas => endingCanvas;

    public InGameTopMenuController TopMenu => inGameTopMenuController;

    public void ToggleTopMenuCanvas(bool toggle) => TopMenu.ToggleTopMenu(toggle);

    public void ToggleStoryUICanvas(bool toggle) => storyUiController.IsVisible = toggle;

    /// <summary>Takes the controls away once the episode has ended or is being left.</summary>
    public void HideControls() => storyUiController.IsVisible = testModeCanvas.IsVisible = false;

    protected override void OnStarted() => testModeCanvas.IsVisible = GameManager.Instance.TestMode;
}
