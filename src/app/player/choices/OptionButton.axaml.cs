using Avalonia.Automation;

namespace Quillnest.StorySystem;

/// <summary>A choice button: it shows an option with its lock or price, and buys it when it is picked.</summary>
public sealed partial class OptionButton : Component
{
    private const double SlideSeconds = 0.25;
    private const double SlideOutDelay = 0.15;
    private const double SelectionFadeDelay = 1;
    private const double SelectionFadeSeconds = 0.5;
    private const double LockedOpacity = 0.5;

    private DialogueOption? optionData;

    public OptionButton()
    {
        InitializeComponent();
        button.OnTap(SelectOption);
    }

    public OptionButton(int optionIndex) : this() => OptionIndex = optionIndex;

    /// <summary>The button's slot, counted from 0.</summary>
    public int OptionIndex { get; }

    /// <summary>Whether it has slid in unlocked, and the reader can pay for it.</summary>
    public bool IsWithinReach => button.IsEnabled && IsAffordable;

    private static LineController Player => LineController.Instance;

    private static UserStoryDataManager Progress => UserStoryDataManager.Instance;

    private static UserDataManager Users => UserDataManager.Instance;

    private static UserEpisodeData? Episode => Progress.CurrentStoryUserData.FindEpisode(Progress.CurrentEpisodeId);

    private int Price => optionData is { IsPurchased: false, CostAmount: > 0 } ? optionData.CostAmount : 0;

    private bool IsAffordable => Price == 0 || Price <= Users.ZentraGems.Count;

    /// <summary>Puts the button off stage, keeping room for the option that it is about to show, if any.</summary>
    public void Park(DialogueOption? option)
    {
        Tweener.KillAll(this);
        this.LocalX = -Stage.UnitsWide;
        (IsVisible, button.IsEnabled) = (option is not null, false);
        optionLabel.Markup = RichText.Recase(option?.Text ?? "", Turkish.ToUpper);
        AutomationProperties.SetName(button, option?.Text);
        ResetButtonColor();
        ResetButtonLayout();
    }

    /// <returns>False when the button was sent away before it had arrived.</returns>
    public Task<bool> PrepareOption(DialogueOption option, int optionPrice)
    {
        optionData = option;
        option.IsPurchased = Episode?.IsOptionPurchased(Player.CurrentLine.LineId, OptionIndex) ?? false;
        option.CostAmount = optionPrice;
        PrepareCostElements();
        var locked = option.UnlockReputationChar > 0
            && !Progress.UserHasEnoughReputationForChar(option.UnlockReputationChar, option.UnlockReputation);
        return SlideOptionButtonInAsync(locked);
    }

    public void SlideOptionButtonOut()
    {
        button.IsEnabled = false;

        // One that has not come in yet would cross the whole stage.
        if (this.LocalX <= -Stage.UnitsWide) Tweener.KillAll(this);
        else Tweens.MoveX(this, Stage.UnitsWide, SlideSeconds).Delayed(SlideOutDelay);
    }

    public Tween DeactivateSelection()
    {
        button.IsEnabled = false;
        return Tweens.Fade(this, 0, SelectionFadeSeconds).Delayed(SelectionFadeDelay);
    }

    private async Task SelectOption()
    {
        var (price, turn) = (Price, Player.Turn);

        // Before anything is bought or sent away: an option that leads nowhere goes straight to the prompt that says so.
        if (!Player.CheckLineExists(optionData?.NextLineId)) return;
        if (!IsAffordable)
        {
            Prompts.NotEnoughGems(NavigationController.Instance.LoadStorePopUpScene);
            return;
        }

        button.Classes.Add("primary");
        SoundController.Click();
        await Player.DisableOptionButtons(OptionIndex);
        turn.ThrowIfCancellationRequested();
        await PlaySelectedDialogue(price, turn);
    }

    // A purchase runs to its end even if the reader leaves meanwhile, since the gems are spent either way.
    private async Task PlaySelectedDialogue(int optionCost, CancellationToken turn)
    {
        if (optionCost == 0)
        {
            Player.PlaySelectedOptionLine(OptionIndex);
            return;
        }

        var (storyId, episodeId) = (Progress.CurrentStoryId, Progress.CurrentEpisodeId.ToText());
        var (episode, line, balance) = (Episode, Player.CurrentLine, Users.ZentraGems.Count);
        if (!await BackendManager.Instance.PurchaseOption(storyId, episodeId, line.LineId, OptionIndex))
        {
            if (!turn.IsCancellationRequested) await Player.ActivateCurrentOptionsAsync(line);
            return;
        }

        episode?.MarkOptionPurchased(line.LineId, OptionIndex);
        Users.CheckCurrency(await Users.WaitForGemCountChange(balance));
        if (!turn.IsCancellationRequested) Player.PlaySelectedOptionLine(OptionIndex);
        AnalyticsManager.SendAFPurchaseEvent(
            optionCost, "Gem", $"{storyId} - {episodeId} - {line.LineId} - {OptionIndex.ToText()}", "Option", 1);
    }

    private async Task<bool> SlideOptionButtonInAsync(bool optionLocked)
    {
        (Opacity, button.Opacity, lockIcon.IsVisible) = (1, optionLocked ? LockedOpacity : 1, optionLocked);
        if (!await Tweens.MoveX(this, 0, SlideSeconds)) return false;
        button.IsEnabled = !optionLocked;
        return true;
    }

    private void PrepareCostElements()
    {
        priceChip.Show(Price);
        priceChip.IsVisible = Price > 0;
    }

    private void ResetButtonLayout() => priceChip.IsVisible = lockIcon.IsVisible = false;

    private void ResetButtonColor() => button.Classes.Remove("primary");
}
