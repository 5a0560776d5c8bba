namespace Quillnest.StorySystem;

/// <summary>
/// Plays a scenario line by line. This file loads it and starts a line; the others stage the line, type it and offer its choices.
/// </summary>
public sealed partial class LineController : Singleton<LineController>
{
    private CancellationTokenSource turn = new();
    private bool started;
    private bool ended;

    public LineController()
    {
        InitializeComponent();
        tapPanel.OnTap(OnSkip);
        choices.Children.AddRange(optionButtons);
        choices.SizeChanged += (_, change) => phoneView.MakeRoomBelow(change.NewSize.Height);
    }

    /// <summary>The line being played; the blank line until the first has begun.</summary>
    public LineData CurrentLine { get; private set; } = new();

    /// <summary>The line played before the current one, if there was any.</summary>
    public LineData? RewindLine { get; private set; }

    public LineData PreviousLine => RewindLine ?? new LineData();

    public Scenario EpisodeLines { get; private set; } = new(new());

    /// <summary>True until the stage is set for a line, and once the episode is over. Taps do nothing meanwhile.</summary>
    public bool InAction { get; private set; } = true;

    /// <summary>What a tap plays after the current line.</summary>
    public string? NextLineId { get; set; }

    /// <summary>Cancelled when the current line gives way to another, so that nothing of it runs on into the next.</summary>
    public CancellationToken Turn { get; private set; }

    public DialogueBoxController DialogueBox => dialogueBox;

    public FocusCharacterController FocusCharacter => focusCharacter;

    public PhoneViewController PhoneView => phoneView;

    private static ChapterData? Chapter => ScenarioManager.Instance.CurrentChapterData;

    private static UserStoryDataManager Progress => UserStoryDataManager.Instance;

    private static InGameTopMenuController TopMenu => StorySceneCanvasController.Instance.TopMenu;

    /// <summary>Loads the scenario and plays <see cref="NextLineId"/>.</summary>
    public async Task Initialize()
    {
        var scenario = await WhileAlive(LoadEpisodeLinesAsync(Chapter?.ScenarioUrl));
        loadingSign.IsVisible = false;
        if (ended) return;
        if (scenario is null)
        {
            GiveUp("the scenario cannot be read", NextLineId);
            return;
        }

        EpisodeLines = scenario;
        SoundController.Instance.PlayLoopMusic();

        // The checkpoint may name a line that the author has since removed.
        await PlayLineAsync(NextLineId is { } first && scenario.Contains(first) ? first : Chapter?.FirstLineId);
    }

    /// <summary>Ends whatever the current line is doing and plays another.</summary>
    public async Task PlayLineAsync(string? lineId)
    {
        if (ended || !CheckLineExists(lineId) || GetDialogue(lineId) is not { } line) return;
        var stageIsHalfSet = started && InAction;
        EndTurn();
        (RewindLine, CurrentLine) = (started ? CurrentLine : null, line);
        (started, InAction) = (true, true);
        if (line.LineId == LineData.EndLineId)
        {
            await PlayEnding(line);
            return;
        }

        Progress.CacheLastCheckpoint(line.LineId);
        ReportMissingCast(line);
        await SetStage(line, PreviousLine, stageIsHalfSet, Turn);
        InAction = false;
        TypeDialogue(line);
        ToggleDialogueSkipping(true);
    }

    /// <summary>Holds the story where it is for good, so that nothing is earned past the checkpoint being saved.</summary>
    public void Halt()
    {
        (ended, InAction) = (true, true);
        EndTurn();
        ToggleDialogueSkipping(false);
    }

    /// <summary>False, with the reader taken off the stage, when the scenario has no such line.</summary>
    public bool CheckLineExists(string? lineId)
    {
        if (lineId is not null && EpisodeLines.Contains(lineId)) return true;
        GiveUp(string.IsNullOrEmpty(lineId) ? "the line leads nowhere" : $"there is no line {lineId}", CurrentLine.LineId);
        return false;
    }

    public LineData? GetDialogue(string? lineId) => EpisodeLines.Find(lineId);

    public List<string> LineList() => [.. EpisodeLines.LineIds];

    public List<string> PrevOptionsLineList() => [.. EpisodeLines.LaterLinesWithOptions];

    public string? PreviousLineId(string target) => EpisodeLines.LineLeadingTo(target);

    protected override void OnDestroyed() => turn.Cancel();

    private static async Task<Scenario?> LoadEpisodeLinesAsync(string? scenarioUrl) =>
        await GeneralUtilities.LoadXmlFromUrl(scenarioUrl) is { } document ? new Scenario(document) : null;

    private void EndTurn()
    {
        turn.Cancel();
        turn = new CancellationTokenSource();
        Turn = turn.Token;
        StopTyping();
        HideClickToContinueIcon();
        (dialogueBatches, currentBatchIndex) = ([], 0);
        CloseChoices();
        note.Dismiss();
    }

    private async Task PlayEnding(LineData line)
    {
        // Before anything moves: a quit during the exits would otherwise store a cleared checkpoint of an unfinished episode.
        await FinishEpisodeAsync();
        await focusCharacter.MoveOutAsync();
        await dialogueBox.DisableAsync();
        await TransitionController.Instance.PlayEndingTransitionAsync(line);
    }

    private Task FinishEpisodeAsync()
    {
        ended = true;
        ToggleDialogueSkipping(false);
        Progress.CacheLastCheckpoint(UserStoryData.NoCheckpoint);
        Progress.MarkEpisodeCompleted();
        return Task.CompletedTask;
    }

    /// <summary>Takes the reader off a stage that cannot go on. The prompt outlives the scene.</summary>
    private void GiveUp(string reason, string? lineId)
    {
        Log.Error($"Cannot play {Chapter?.ScenarioUrl} at line {lineId}: {reason}.");
        Prompts.Failure(
            "Bu bölüm şu anda oynatılamıyor. İlerlemen kayıtlı; daha sonra kaldığın yerden devam edebilirsin.",
            "Bölüm Açılamadı");
        EpisodeLoader.Instance.ReturnToMainMenu().Forget();
    }
}
