namespace Quillnest.StorySystem;

// Offering a line's choices, and reacting to earlier ones.
public sealed partial class LineController
{
    public const int MostOptions = 6;

    private readonly OptionButton[] optionButtons = [.. Enumerable.Range(0, MostOptions).Select(slot => new OptionButton(slot))];

    /// <summary>True from the request for a line's prices until a choice has taken effect.</summary>
    public bool ChoicesOpen { get; private set; }

    /// <summary>Asks for the line's prices and slides its choices in, one after another.</summary>
    public async Task ActivateCurrentOptionsAsync(LineData line)
    {
        if (line.OptionCount > MostOptions)
        {
            GiveUp($"it has more than {MostOptions} options", line.LineId);
            return;
        }

        var turn = Turn;
        ChoicesOpen = true;
        dialogueBox.SetContinueIconActive(false);
        TopMenu.ToggleCurrencyButtons(true);
        ToggleDialogueSkipping(false);
        var prices = await BackendManager.Instance.GetOptionPrices(
            Progress.CurrentStoryId, Progress.CurrentEpisodeId.ToText(), line.LineId);
        turn.ThrowIfCancellationRequested();

        // All take their places at once, off stage, so that none is pushed about by those after it.
        foreach (var button in optionButtons) button.Park(line.Options.ElementAtOrDefault(button.OptionIndex));
        for (var slot = 0; slot < line.Options.Count; slot++)
        {
            if (!await optionButtons[slot].PrepareOption(line.Options[slot], prices.ElementAtOrDefault(slot))) return;
            turn.ThrowIfCancellationRequested();
        }

        // Otherwise a reader who can pick none of them could only close the window.
        if (optionButtons.Any(button => button.IsWithinReach)) return;
        TopMenu.ShowPauseButton();
        ReportMistake(line.LineId, "no option is open to the reader: each is locked, or costs more gems than they have");
    }

    /// <summary>Stops all input at once, sends the other buttons out and fades the chosen one.</summary>
    public async Task DisableOptionButtons(int selection)
    {
        foreach (var button in optionButtons.Where(button => button.OptionIndex != selection)) button.SlideOptionButtonOut();
        await optionButtons[selection].DeactivateSelection();
    }

    /// <summary>Lets a choice that is free or paid for take effect, and plays on.</summary>
    public void PlaySelectedOptionLine(int optionIndex)
    {
        var (lineId, option) = (CurrentLine.LineId, CurrentLine.Options[optionIndex]);

        // The reader will meet this choice again, and must not earn its reputation twice.
        if (!CheckLineExists(option.NextLineId)) return;
        if (option.ReputationCharacter > 0)
        {
            Progress.SaveReputationGain(Progress.CurrentStoryId, option.ReputationCharacter, option.Reputation);
            StoryFeedbackController.Instance.ShowFeedback(
                option.ReputationCharacter, option.Reputation, StoryFeedbackController.StoryFeedbackType.ReputationGain);
        }

        Progress.SaveDialogueSelection(lineId, optionIndex + 1);
        AnalyticsManager.Instance.SendSelectOptionEvent(Progress.CurrentStoryId, Progress.CurrentEpisodeId, lineId, optionIndex);
        NextLineId = option.NextLineId;
        PlayLineAsync(NextLineId).Forget();
    }

    private static DialogueOption? MatchingReaction(LineData line) =>
        Progress.CurrentStoryUserData.UserChoices.TryGetValue(line.ReactionReference ?? "", out var choice)
            ? line.Options.Find(option => option.ReferenceChoice == choice)
            : null;

    private static DialogueOption Reaction(LineData line) => MatchingReaction(line) ?? line.Options[0];

    private static string? GetReactionNextLineId(LineData line)
    {
        if (line.DialogueType != DialogueType.ReactionJoint) return line.NextLineId;
        if (MatchingReaction(line) is null) Log.Error("Invalid next line id for reaction joint line: " + line.LineId);
        return Reaction(line).NextLineId;
    }

    private void CloseChoices()
    {
        if (!ChoicesOpen) return;
        ChoicesOpen = false;
        foreach (var button in optionButtons) button.Park(null);
        TopMenu.ToggleCurrencyButtons(false);
    }
}
