namespace Quillnest.StorySystem;

/// <summary>Shows the place in which the current line is set.</summary>
public sealed class BackgroundController : Component
{
    private readonly StagePicture backgroundRenderer = new();

    public BackgroundController() => (Content, IsHitTestVisible) = (backgroundRenderer, false);

    /// <summary>The id of the background last asked for; 0 before the first.</summary>
    public int ShownId { get; private set; }

    public Task SwapBackgroundSpriteAsync(int backgroundSpriteIndex)
    {
        ShownId = backgroundSpriteIndex;
        return backgroundRenderer.Load(ScenarioManager.Instance.FindBackground(backgroundSpriteIndex)?.ImageUrl);
    }

    public void SetActive(bool toggle) => backgroundRenderer.IsVisible = toggle;
}
