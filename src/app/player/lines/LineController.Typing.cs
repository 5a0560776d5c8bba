namespace Quillnest.StorySystem;

// Showing a line's text, and what a tap does meanwhile.
public sealed partial class LineController
{
    private const double ClickToContinueSeconds = 5;

    // Lines on this background are not cut into pages: the box wraps them and grows.
    private const int UnpagedBackground = 4;

    private List<string[]> dialogueBatches = [];
    private int currentBatchIndex;
    private Routine? typewriter;
    private Routine? showClickToContinueRoutine;

    public bool IsTyping => typewriter is { IsRunning: true };

    /// <summary>Whether a tap on the stage reaches the story.</summary>
    public bool TakesTaps => tapPanel.IsVisible;

    private bool BatchesRemain => currentBatchIndex < dialogueBatches.Count;

    /// <summary>The panel stays off while anything holds it: choices, a note, the curtain, the menu or the ending.</summary>
    public void ToggleDialogueSkipping(bool toggle)
    {
        var held = ended || ChoicesOpen || note.IsVisible || TransitionController.Instance.IsVisible || TopMenu.IsPauseMenuOpen;
        tapPanel.IsVisible = toggle && !held;

        // Enter and Space go on with the story, unless the reader is busy with something that lies over it.
        var focused = TopLevel.GetTopLevel(this)?.FocusManager.GetFocusedElement();
        if (TakesTaps && focused is not (TextBox or ComboBox or ComboBoxItem) && !Modal.IsCovered(tapPanel)) tapPanel.Focus();
    }

    public Task OnSkip()
    {
        HideClickToContinueIcon();
        return SkipDialogue();
    }

    /// <summary>Completes the batch being typed, or types the next one, or moves past the line.</summary>
    public async Task SkipDialogue()
    {
        if (InAction) return;
        if (IsTyping) await PasteFullDialogueBatch();
        else if (BatchesRemain) TypeNextBatch();
        else await PlayNextLineAsync();
    }

    private static string? GetNextLineId(LineData line) => line.DialogueType switch
    {
        DialogueType.Default => line.NextLineId,
        DialogueType.Optioned => "",
        _ => GetReactionNextLineId(line),
    };

    private void TypeDialogue(LineData line)
    {
        NextLineId = GetNextLineId(line);
        if (line.IsTyped) TypeDefaultDialogue(line);
        else if (line.LineType == LineType.Note) TypeNote(line).Forget();
        else TypeSmsDialogue(line);
    }

    private void TypeDefaultDialogue(LineData line)
    {
        (dialogueBatches, currentBatchIndex) = (GetNewDialogueBatches(line), 0);
        TypeNextBatch();
    }

    private async Task TypeNote(LineData line)
    {
        await note.FadeInOutNote(line, Turn);
        await SkipDialogue();
    }

    private void TypeSmsDialogue(LineData line)
    {
        if (line.LineType != LineType.Splash) phoneView.CreatePhoneMessage(line);
        ShowClickToContinueIcon();
    }

    private List<string[]> GetNewDialogueBatches(LineData line)
    {
        var text = (line.DialogueType is DialogueType.Default or DialogueType.Optioned ? line.Text : Reaction(line).Text) ?? "";
        var label = dialogueBox.CurrentDialogueBoxTextComponent;
        return Batching.SplitTextToBatches(
            text, row => line.Background == UnpagedBackground || label.PreferredWidth(row) <= dialogueBox.DialogueBoxSizeDeltaX);
    }

    private void TypeNextBatch()
    {
        var batch = dialogueBatches[currentBatchIndex++];
        typewriter = StartRoutine(async routine =>
        {
            await dialogueBox.TypeDialogueRoutine(batch, routine);
            FinishLine();
        });
    }

    private void StopTyping()
    {
        typewriter?.Stop();
        dialogueBox.SetContinueIconActive(false);
    }

    private async Task PasteFullDialogueBatch()
    {
        StopTyping();
        dialogueBox.Paste(dialogueBatches[currentBatchIndex - 1]);
        if (CurrentLine.DialogueType == DialogueType.Optioned && !BatchesRemain) await ActivateCurrentOptionsAsync(CurrentLine);
        else FinishLine();
    }

    private void FinishLine()
    {
        dialogueBox.SetContinueIconActive(true);
        ShowClickToContinueIcon();
    }

    private Task PlayNextLineAsync() =>
        CurrentLine.OffersChoices ? ActivateCurrentOptionsAsync(CurrentLine) : PlayLineAsync(NextLineId);

    private void ShowClickToContinueIcon()
    {
        showClickToContinueRoutine?.Stop();
        showClickToContinueRoutine = StartRoutine(async routine =>
        {
            await Wait(ClickToContinueSeconds, routine);
            clickToContinueIcon.IsVisible = true;
        });
    }

    private void HideClickToContinueIcon()
    {
        showClickToContinueRoutine?.Stop();
        clickToContinueIcon.IsVisible = false;
    }
}
