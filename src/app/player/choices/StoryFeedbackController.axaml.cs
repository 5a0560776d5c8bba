using Avalonia.Media;
using Avalonia.VisualTree;

namespace Quillnest.StorySystem;

/// <summary>The toast that tells how a choice has changed a character's feelings. A new one replaces the one on screen.</summary>
public sealed partial class StoryFeedbackController : Singleton<StoryFeedbackController>
{
    private const double SlideSeconds = 1;
    private const double StaySeconds = 3;
    private const double DistanceFromTop = 100;
    private const double GapBelowPhoneHeader = 36;
    private const double MoveAsidePhoneSeconds = 0.25;

    private Routine? toast;

    public StoryFeedbackController() => InitializeComponent();

    public enum StoryFeedbackType
    {
        ReputationGain,
    }

    private static PhoneViewController Phone => LineController.Instance.PhoneView;

    /// <summary>
    /// In a chat it rests under the phone's header, whose name and way out it must not hide, and it fades in and out there
    /// rather than cross the header; elsewhere it comes down from above the stage. Raised by y, as the tweens count.
    /// </summary>
    private (double Resting, double Away, bool Fades) Places
    {
        get
        {
            var header = Phone.Header;
            var below = Phone.IsVisible && this.GetVisualParent() is { } stage
                ? header.TranslatePoint(new Point(0, header.Bounds.Height), stage)
                : null;
            if (below is not { } point) return (-DistanceFromTop, Bounds.Height, false);
            var resting = card.Margin.Top - point.Y - GapBelowPhoneHeader;
            return (resting, resting + GapBelowPhoneHeader, true);
        }
    }

    public void ShowFeedback(int reputationCharIndex, int reputation, StoryFeedbackType feedbackType)
    {
        if (feedbackType != StoryFeedbackType.ReputationGain || reputation == 0) return;
        if (ScenarioManager.Instance.FindCharacter(reputationCharIndex) is not { } character) return;
        toast?.Stop();
        toast = StartRoutine(routine => ShowReputationGainFeedback(character, reputation > 0, routine));
    }

    protected override void OnStarted()
    {
        var phone = Phone;
        Listen(() => phone.PropertyChanged += FollowPhone, () => phone.PropertyChanged -= FollowPhone);
    }

    // The phone may open or close under a toast that is showing, at a change of scene. A phone just shown has no layout yet.
    private void FollowPhone(object? sender, AvaloniaPropertyChangedEventArgs change)
    {
        if (change.Property != IsVisibleProperty || !IsVisible) return;
        UpdateLayout();
        Tweens.MoveY(this, Places.Resting, MoveAsidePhoneSeconds);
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
        var places = Places;
        Tweener.KillAll(this);
        (this.LocalY, Opacity) = (places.Away, places.Fades ? 0 : 1);
        await Slide(entering: true);
        await HideFeedbackPanel(routine);
    }

    private async Task HideFeedbackPanel(CancellationToken routine)
    {
        await Wait(StaySeconds, routine);
        await Slide(entering: false);
        routine.ThrowIfCancellationRequested();
        IsVisible = false;
        reputationCharImage.Release();
    }

    private Tween Slide(bool entering)
    {
        var places = Places;
        if (places.Fades) Tweens.Fade(this, entering ? 1 : 0, SlideSeconds);
        return Tweens.MoveY(this, entering ? places.Resting : places.Away, SlideSeconds);
    }
}
