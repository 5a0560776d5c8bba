using Avalonia.Layout;
using Avalonia.Media;

namespace Quillnest.StorySystem;

/// <summary>The one full-body figure on the stage. It walks in from the side as it fades in, and leaves the same way.</summary>
public sealed class FocusCharacterController : Component
{
    private const double MoveSeconds = 0.3;

    private int shownCharacter;

    public FocusCharacterController()
    {
        (Content, IsHitTestVisible) = (CharacterRenderer, false);
        CharacterRenderer.LocalX = ExitTargetLocation;
    }

    public StagePicture CharacterRenderer { get; } = new()
    {
        Width = 880,
        Height = 1760,
        Stretch = Stretch.Uniform,
        AnchorY = 1,
        VerticalAlignment = VerticalAlignment.Center,
        Margin = new Thickness(0, 160, 0, 0),
        Opacity = 0,
    };

    /// <summary>Where the figure stands, as a distance right of the stage's middle.</summary>
    public double TargetLocation { get; set; }

    public double ExitTargetLocation { get; set; } = -360;

    public bool IsOnStage { get; private set; }

    public Task SwapCharacterSpriteAsync(int spriteIndex, bool isEvent)
    {
        var character = ScenarioManager.Instance.FindCharacter(spriteIndex);
        var url = isEvent && character?.FullBodyAlternativeUrl is { Length: > 0 } pose ? pose : character?.FullBodyUrl;

        // Another pose of the same character may stand in for a picture that cannot be had, somebody else may not.
        if (spriteIndex != shownCharacter) CharacterRenderer.Release();
        shownCharacter = spriteIndex;
        return CharacterRenderer.Load(url, keepOnFailure: true);
    }

    public Task MoveInAsync() => Walk(entering: true);

    public Task MoveOutAsync() => IsOnStage ? Walk(entering: false) : Task.CompletedTask;

    public void ToggleVisibility(bool visible) => CharacterRenderer.IsVisible = visible;

    /// <summary>Brings the current line's figure in without waiting for its walk.</summary>
    public async Task InstantEnterScene()
    {
        if (LineController.Instance.CurrentLine is not { LineType: LineType.Default } line) return;
        await WhileAlive(SwapCharacterSpriteAsync(line.Focus, line.IsEvent));
        MoveInAsync().Forget();
    }

    private async Task Walk(bool entering)
    {
        IsOnStage = entering;
        var ease = entering ? Ease.OutCubic : Ease.InQuad;
        _ = Tweens.Fade(CharacterRenderer, entering ? 1 : 0, MoveSeconds).Eased(ease);
        await Tweens.MoveX(CharacterRenderer, entering ? TargetLocation : ExitTargetLocation, MoveSeconds).Eased(ease);
    }
}
