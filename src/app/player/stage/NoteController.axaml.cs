namespace Quillnest.StorySystem;

/// <summary>A caption that fades in over the stage, stays a moment and fades out. Taps cannot shorten it.</summary>
public sealed partial class NoteController : Component
{
    private const double FadeSeconds = 1;
    private const double HoldSeconds = 1.5;

    public NoteController() => InitializeComponent();

    public async Task FadeInOutNote(LineData line, CancellationToken turn)
    {
        noteLabel.Markup = line.Text ?? "";
        await FadeInNote();
        await WaitRealtime(HoldSeconds, turn);
        await FadeOutNote();
        turn.ThrowIfCancellationRequested();
        Dismiss();
    }

    public void Dismiss()
    {
        Tweener.KillAll(this);
        (IsVisible, Opacity) = (false, 0);
    }

    private Tween FadeInNote() => Tweens.FadeIn(this, FadeSeconds).Eased(Ease.Linear);

    private Tween FadeOutNote() => Tweens.Fade(this, 0, FadeSeconds).Eased(Ease.Linear);
}
