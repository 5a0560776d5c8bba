using Avalonia.Media;
using Quillnest.Community;

namespace Quillnest.StorySystem;

/// <summary>The black curtain that hides a scene change, and the changes of layout that it hides.</summary>
public sealed class TransitionController : Singleton<TransitionController>
{
    private const double CurtainSeconds = 1;

    public TransitionController() => (Background, Opacity, IsVisible) = (Brushes.Black, 0, false);

    private static LineController Player => LineController.Instance;

    /// <summary>Lowers the curtain.</summary>
    public async Task FadeOutAsync()
    {
        ToggleTouchBlocking(true);
        Player.ToggleDialogueSkipping(false);

        // Behind the closed curtain, nobody sees the pause.
        if (await Tweens.FadeIn(this, CurtainSeconds).Eased(Ease.Linear)) GC.Collect();
    }

    /// <summary>Raises the curtain.</summary>
    public async Task FadeInAsync()
    {
        if (!await Tweens.Fade(this, 0, CurtainSeconds).Eased(Ease.Linear)) return;
        IsVisible = false;
        ToggleTouchBlocking(false);
        Player.ToggleDialogueSkipping(true);
    }

    /// <summary>Switches between the open stage, the phone and the letter.</summary>
    public async Task EnableActiveBackgroundElementAsync(LineData line)
    {
        var onPhone = line.LineType is LineType.Splash or LineType.Sms or LineType.Phone;
        StorySceneCanvasController.Instance.ToggleTopMenuCanvas(!onPhone);
        Player.FocusCharacter.ToggleVisibility(line.LineType is LineType.Default or LineType.Note);
        if (onPhone) await Player.OpenPhone(line);
        else Player.ClosePhone();
    }

    public async Task PlayEndingTransitionAsync(LineData line)
    {
        var canvas = StorySceneCanvasController.Instance;
        canvas.HideControls();
        await canvas.EndingCanvas.FadeInEndingCanvasAsync(line.Text);
        UserFeedbackManager.Instance.AllowFeedbackManagerToAskForReviews();
    }

    private void ToggleTouchBlocking(bool blocking) => IsHitTestVisible = blocking;
}
