using Avalonia.Media;

namespace Quillnest.StorySystem;

/// <summary>The toast that tells how a choice has changed a character's feelings. A new one replaces the one on screen.</summary>
public sealed partial class StoryFeedbackController : Singleton<StoryFeedbackController>
{
    private const double SlideSeconds = 1;
    private const double StaySeconds = 3;
    private const double DistanceFromTop = 100;

    private Routine? toast;

    public StoryFeedbackController() => InitializeComponent();

    public enum StoryFeedbackType
    {
        ReputationGain,
    }

    public void ShowFeedback(int reputationCharIndex, int reputation, StoryFeedbackType feedbackType)
    {
        if (feedbackType != StoryFeedbackType.ReputationGain || reputation == 0) return;
        if (ScenarioManager.Instance.FindCharacter(reputationCharIndex) is not { } character) return;
        toast?.Stop();
        toast = StartRoutine(routine => ShowReputationGainFeedback(character, reputation > 0, routine));
    }

    private async Task ShowReputationGainFeedback(Character character, bool gained, CancellationToken routine)
    {
        await reputationCharImage.Load(character.PortraitDefaultUrl);
        routine.ThrowIfCancellationRequested();
        feedbackLabel.Markup = character.Name + (gained ? ", sana daha yakın hissediyor." : " ile aran biraz kötüleşti.");
        var mood = gained ? DialogueBoxController.EmotionType.Happy : DialogueBoxController.EmotionType.Sad;
        portraitGround.Background = new SolidColorBrush(DialogueBoxController.TintOf(mood));
        IsVisible = true;
        UpdateLayout();
        this.LocalY = Bounds.Height;
        await Tweens.MoveY(this, -DistanceFromTop, SlideSeconds);
        await HideFeedbackPanel(routine);
    }

    private async Task HideFeedbackPanel(CancellationToken routine)
    {
        await Wait(StaySeconds, routine);
        await Tweens.MoveY(this, Bounds.Height, SlideSeconds);
        routine.ThrowIfCancellationRequested();
        IsVisible = false;
        reputationCharImage.Release();
    }
}
