/*
 * Changes the stage from one line to the next in a fixed order: the figure and the box leave, the
 * curtain falls, the place is swapped behind it, the curtain rises, and the box and then the
 * figure enter. Steps that the two lines do not call for are skipped. Each step is awaited and
 * followed by a check of the turn, so a cancelled turn goes no further.
 */
namespace Quillnest.StorySystem;

// Setting the stage for a line: the curtain, the place, the figure and the box.
public sealed partial class LineController
{
    /// <summary>Whether the curtain falls between two lines.</summary>
    public static bool IsSceneChange(LineData current, LineData? previous) =>
        previous is null
        || current.Background != previous.Background
        || (current.LineType != previous.LineType && current.LineType != LineType.Note && previous.LineType != LineType.Note);

    public Task OpenPhone(LineData line) => phoneView.SetPhoneActive(line);

    public void ClosePhone() => phoneView.ClosePhone();

    public void ReleaseLastPhonePortrait() => phoneView.ReleaseLastPortrait();

    /// <summary>
    /// Fills the box from CurrentLine, so that must already be the line being staged.
    /// </summary>
    public Task EnableDialogueBox() => dialogueBox.Enabled ? Task.CompletedTask : dialogueBox.EnableAsync(CurrentLine);

    // What leaves is decided by comparing the two lines, what enters by looking at the stage: a phone message or a note in
    // between may name a figure or a place without ever showing it.
    private async Task SetStage(LineData line, LineData previous, bool fromScratch, CancellationToken turn)
    {
        var transition = TransitionController.Instance;
        var sceneChange = fromScratch || IsSceneChange(line, previous);
        var spoken = line.LineType == LineType.Default;

        if (sceneChange || line.Focus != previous.Focus || line.IsEvent != previous.IsEvent)
        {
            await Step(focusCharacter.MoveOutAsync());
        }

        // A note is no scene change by its type alone, yet the box has to leave for it.
        if (sceneChange || line.LineType == LineType.Note) await Step(dialogueBox.DisableAsync());
        if (sceneChange) await Step(transition.FadeOutAsync());

        // Read after the move out, so a figure that has just left counts as absent and can enter
        // again.
        var figureEnters = spoken && line.Focus != 0 && !focusCharacter.IsOnStage;
        if (figureEnters) await Step(focusCharacter.SwapCharacterSpriteAsync(line.Focus, line.IsEvent));
        if (fromScratch || line.LineType != previous.LineType) await Step(transition.EnableActiveBackgroundElementAsync(line));
        if (ChangesBackground(line, previous)) await Step(background.SwapBackgroundSpriteAsync(line.Background));
        if (sceneChange) await Step(transition.FadeInAsync());

        var boxEnters = line.IsTyped && !dialogueBox.Enabled;
        if (boxEnters)
        {
            // The box is still hidden here, so its tint changes at once instead of fading.
            await ShowTalker();
            await Step(EnableDialogueBox());
        }

        if (figureEnters) await Step(focusCharacter.MoveInAsync());
        if (spoken && !boxEnters && (line.Talker != previous.Talker || line.Emotion != previous.Emotion)) await ShowTalker();

        async Task ShowTalker()
        {
            await Step(dialogueBox.SwapPortraitAsync(line));
            dialogueBox.OpenPortrait();
            dialogueBox.FillTalkerName(line);
            await Step(dialogueBox.SwitchBoxByEmotion(line));
        }

        // The step itself does not get the token, so cancellation is noticed only once the step
        // has ended.
        async Task Step(Task step)
        {
            await step;
            turn.ThrowIfCancellationRequested();
        }
    }

    private bool ChangesBackground(LineData line, LineData previous)
    {
        // Other types change the place only straight after a note, and an Sms line not even then.
        var mayChange = line.LineType is LineType.Default or LineType.Note
            || (previous.LineType == LineType.Note && line.LineType != LineType.Sms);
        // Compared with what is shown, not with the previous line: if an Sms line named 5 while 2
        // stayed on stage, a default line with 5 still swaps. A 0 after a 0 keeps the place.
        return mayChange
            && line.Background != background.ShownId
            && (line.Background != 0 || previous.Background != 0);
    }
}
