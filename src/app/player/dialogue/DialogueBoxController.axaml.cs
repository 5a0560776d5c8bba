/*
 * Shows a typed line in one of three canvases: a letter's, the narrator's or a talker's. The
 * line's type and talker choose the canvas, and its visibility then decides which label is
 * measured, typed into or pasted into, so the box must be filled for a line before its text is cut
 * into batches. The box enters from the left and leaves the same way, and counts as enabled as
 * long as it is visible.
 */
using Avalonia.Media;

namespace Quillnest.StorySystem;

/// <summary>The box in which lines are typed, in three variants: a talker's, the narrator's and a letter.</summary>
public sealed partial class DialogueBoxController : DialogueBox
{
    private const double SlideSeconds = 0.35;
    private const double TintSeconds = 0.4;
    private const double SecondsPerCharacter = 0.025;
    private const double SecondsAfterTyping = 0.5;

    /// <summary>
    /// The colour asked for last, or null before the first, kept so that a repeated emotion starts
    /// no new tween.
    /// </summary>
    private Color? tint;

    public DialogueBoxController()
    {
        InitializeComponent();
        this.LocalX = -Stage.UnitsWide;
    }

    public bool Enabled => IsVisible;

    /// <summary>The text area of the variant shown last.</summary>
    public DialogueText CurrentDialogueBoxTextComponent =>
        letterCanvas.IsVisible ? letterLabel : narratorBoxCanvas.IsVisible ? narratorDialogueLabel : dialogueLabel;

    /// <summary>The width that a row may take.</summary>
    public double DialogueBoxSizeDeltaX => CurrentDialogueBoxTextComponent.Width;

    /// <summary>The colour behind a portrait.</summary>
    public static Color TintOf(EmotionType emotion) => Color.Parse(emotion switch
    {
        EmotionType.Happy => "#FFD98A",
        EmotionType.Sad => "#6F8FC0",
        _ => "#B9AED6",
    });

    public async Task EnableAsync(LineData line)
    {
        // Picks the canvas first, so that the layout pass below reaches the label that will be
        // measured.
        FillTalkerName(line);
        IsVisible = true;

        // A hidden label has no styles yet, and so no font to measure with.
        UpdateLayout();
        await SlideInDialogueBoxAsync();
    }

    public async Task DisableAsync()
    {
        if (!Enabled) return;
        ClearDialogueBox();
        // A slide that is cut short yields false and leaves the box visible.
        if (await SlideOutDialogueBoxAsync()) IsVisible = false;
    }

    /// <summary>
    /// Also empties the text of all variants, so it must run before typing starts. A talker who is
    /// not found gets an empty name, which hides the plates.
    /// </summary>
    public void FillTalkerName(LineData currentLine)
    {
        EnableRelatedBoxCanvas(currentLine);
        var name = ScenarioManager.Instance.FindCharacter(currentLine.Talker)?.Name ?? "";
        talkerName.Markup = narratorName.Markup = name;
        talkerPlate.IsVisible = narratorPlate.IsVisible = name != "";
    }

    public void OpenPortrait() => talkerPortrait.IsVisible = true;

    public void ClosePortrait() => talkerPortrait.IsVisible = false;

    public Task SwapPortraitAsync(LineData currentLine) => currentLine.Talker == 0
        ? Task.CompletedTask
        : talkerPortrait.Load(ScenarioManager.Instance.FindCharacter(currentLine.Talker)?.GetPortraitUrl(currentLine.Emotion));

    public async Task SwitchBoxByEmotion(LineData currentLine)
    {
        // A value that the enum does not name falls to the default colour.
        var color = TintOf((EmotionType)currentLine.Emotion);
        if (color == tint) return;
        // Set before the wait, so a second call with the same colour returns at once while the
        // tween still runs.
        tint = color;
        await Tweens.Tint(portraitBackground, Border.BackgroundProperty, color, Enabled ? TintSeconds : 0);
    }

    public void SetContinueIconActive(bool toggle) =>
        (continueIcon.IsVisible, letterContinueIcon.IsVisible) = (toggle && !letterCanvas.IsVisible, toggle);

    /// <summary>Types one batch, a character at a time.</summary>
    public async Task TypeDialogueRoutine(string[] dialogueText, CancellationToken routine)
    {
        var label = CurrentDialogueBoxTextComponent;
        SetContinueIconActive(false);
        label.Markup = "";

        // Counted from the start, so that slow frames do not slow the typing.
        var due = Clock.RealTime;
        foreach (var typed in RichText.Beginnings(Join(dialogueText)))
        {
            // A row break costs no time. If the clock is 0.06 seconds ahead, the next two
            // characters (0.025 and 0.05) appear without a wait and the third waits 0.015.
            due += typed.EndsWith('\n') ? 0 : SecondsPerCharacter;
            if (due > Clock.RealTime) await WaitRealtime(due - Clock.RealTime, routine);
            label.Markup = typed;
        }

        // The routine still counts as typing during this pause, so a tap here pastes the batch
        // instead of moving on.
        await WaitRealtime(SecondsAfterTyping, routine);
    }

    public void Paste(string[] dialogueText) => CurrentDialogueBoxTextComponent.Markup = Join(dialogueText);

    /// <summary>
    /// Batching leaves a space after each word, so the row "Good day " becomes "Good day".
    /// </summary>
    private static string Join(string[] rows) => string.Join('\n', rows.Select(row => row.TrimEnd(' ')));

    private Tween SlideInDialogueBoxAsync() => Tweens.MoveX(this, 0, SlideSeconds).Eased(Ease.OutCubic);

    private Tween SlideOutDialogueBoxAsync() => Tweens.MoveX(this, -Stage.UnitsWide, SlideSeconds).Eased(Ease.InCubic);

    private void ClearDialogueBox() => dialogueLabel.Markup = narratorDialogueLabel.Markup = letterLabel.Markup = "";

    private void EnableRelatedBoxCanvas(LineData lineData)
    {
        ClearDialogueBox();
        // A letter wins over the talker: with talker 5 it still shows the letter canvas alone.
        var letter = lineData.LineType is LineType.LetterFemale or LineType.LetterMale;
        letterCanvas.IsVisible = letter;
        letterCanvas.Classes.Set("female", lineData.LineType == LineType.LetterFemale);
        narratorBoxCanvas.IsVisible = !letter && lineData.Talker == 0;
        defaultBoxCanvas.IsVisible = !letter && lineData.Talker != 0;
    }
}
