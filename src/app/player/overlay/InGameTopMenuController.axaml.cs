/*
 * Runs the pause menu and the gem balance, which take turns with the pause button. The constructor
 * wires the taps, and OnCreated fills in the balance and sound state and follows changes of the
 * balance. Whether the menu is open is read from pauseMenu's visibility alone. Opening the menu
 * turns dialogue skipping off and closing it turns skipping on again, so both must go through
 * OpenPauseMenu and ClosePauseMenu.
 */
using Material.Icons;
using Quillnest.Community;

namespace Quillnest.StorySystem;

/// <summary>The story scene's top bar: the pause menu, and the gem balance while choices are on screen.</summary>
public sealed partial class InGameTopMenuController : Component
{
    private const double FoldSeconds = 0.5;
    private const double RowsPerButtonHeight = 1.3636;
    private const double CurrencyStaySeconds = 2.5;

    /// <summary>
    /// The pending hiding of the gem balance, kept so that new choices can stop it.
    /// </summary>
    private Routine? currencyHide;

    public InGameTopMenuController()
    {
        InitializeComponent();
        pauseButton.Track(new PauseButton());
        resumeButton.Track(new ResumeButton());
        muteButton.Track(new InGameMuteButton());
        quitButton.Track(new InGameQuitButton());
        feedbackButton.Track(new InGameFeedbackButton());
        pauseButton.OnTap(ClickPause);
        resumeButton.OnTap(ClickResume);
        closeMenuPanel.OnTap(ClickResume);
        muteButton.OnTap(ClickMute);
        quitButton.OnTap(ClickQuit);
        currencyButtons.OnTap(ClickGem);
        feedbackButton.OnTap(ClickFeedback);
    }

    /// <summary>
    /// Stays true while the menu folds up, because ClosePauseMenu hides it only after the
    /// animation.
    /// </summary>
    public bool IsPauseMenuOpen => pauseMenu.IsVisible;

    public static Task ClickQuit()
    {
        SoundController.Click();
        return EpisodeLoader.Instance.ReturnToMainMenu();
    }

    public static void ClickGem()
    {
        // With the store already open a tap does nothing, so the pop-up is not loaded twice.
        if (!StoreController.StoreOpen) ClickCoin();
    }

    public static void ClickCoin()
    {
        SoundController.Click();
        NavigationController.Instance.LoadStorePopUpScene();
    }

    public static void ClickWardrobe()
    {
        // No story has a wardrobe, so the bar has no button for one.
    }

    public static void ClickFeedback()
    {
        SoundController.Click();
        Scenes.Find<FeedbackPanelController>()?.Open();
    }

    public Task ClickPause()
    {
        SoundController.Click();
        return OpenPauseMenu();
    }

    public Task ClickResume()
    {
        SoundController.Click();
        return ClosePauseMenu();
    }

    public void ClickMute()
    {
        SoundController.Click();
        // ToggleMute's result is read as "playing", the opposite sense of InGameSoundsMuted, which
        // OnCreated negates.
        ShowSoundState(playing: SoundController.Instance.ToggleMute());
    }

    /// <summary>
    /// True shows the balance at once in place of the pause button. False brings the button back at
    /// once, unless the menu is open, and leaves the balance up for another 2.5 seconds.
    /// </summary>
    public void ToggleCurrencyButtons(bool toggle)
    {
        // Without this, a hide left over from the previous choices would remove the balance in the
        // middle of the new ones.
        currencyHide?.Stop();
        if (toggle && IsPauseMenuOpen) ClickResume().Forget();
        pauseButton.IsVisible = !toggle && !IsPauseMenuOpen;
        if (toggle) currencyButtons.IsVisible = true;
        else currencyHide = StartRoutine(HideCurrencyLater);
    }

    public void ShowPauseButton() => pauseButton.IsVisible = !IsPauseMenuOpen;

    public void ToggleTopMenu(bool toggle)
    {
        // A menu left open behind the phone would hold the tap panel, with no way to close it.
        if (!toggle && IsPauseMenuOpen) ClosePauseMenu().Forget();
        IsVisible = toggle;
    }

    protected override void OnCreated()
    {
        var gems = UserDataManager.Instance.ZentraGems;
        // The event reports only changes, so the present count is shown first.
        gemCount.Show(gems.Count);
        Listen(
            () => gems.OnCurrencyCountChange += UpdateZentraGemCount,
            () => gems.OnCurrencyCountChange -= UpdateZentraGemCount);
        ShowSoundState(playing: !SoundManager.Instance.InGameSoundsMuted);
    }

    private void UpdateZentraGemCount(int currencyCount) => Tweens.Pulse(gemCount.Label, () => gemCount.Show(currencyCount));

    private void ShowSoundState(bool playing)
    {
        Glyph.SetKind(muteButton, playing ? MaterialIconKind.VolumeHigh : MaterialIconKind.VolumeOff);
        muteButton.Content = playing ? "Müzik Açık" : "Müzik Kapalı";
    }

    private async Task HideCurrencyLater(CancellationToken routine)
    {
        await Wait(CurrencyStaySeconds, routine);
        currencyButtons.IsVisible = false;
    }

    private async Task OpenPauseMenu()
    {
        (pauseButton.IsVisible, pauseMenu.IsVisible) = (false, true);
        LineController.Instance.ToggleDialogueSkipping(false);
        // The menu has only just become visible and is laid out before its buttons move.
        UpdateLayout();
        // When the tween yields false, the steps below are skipped, so an opening that did not run
        // through neither enables the menu nor takes the focus.
        if (!await AnimatePauseMenuButtons(opening: true)) return;
        pauseMenu.IsEnabled = closeMenuPanel.IsVisible = true;
        // The button can take the focus only now that the menu is enabled. Under a modal it must
        // not, or the keyboard would leave the modal.
        if (!Modal.IsCovered(this)) resumeButton.Focus();
    }

    private async Task ClosePauseMenu()
    {
        // Disabled before the animation, so that a second tap cannot start another closing.
        pauseMenu.IsEnabled = closeMenuPanel.IsVisible = false;
        if (!await AnimatePauseMenuButtons(opening: false)) return;
        (pauseButton.IsVisible, pauseMenu.IsVisible) = (true, false);
        LineController.Instance.ToggleDialogueSkipping(true);
    }

    private Tween AnimatePauseMenuButtons(bool opening)
    {
        // Negative is upwards. With a height of 44 the mute button rises by about 60 and the quit
        // button by about 120; closing brings both back to 0.
        var row = opening ? -RowsPerButtonHeight * muteButton.Height : 0;
        Tweens.MoveY(muteButton, row, FoldSeconds);
        return Tweens.MoveY(quitButton, 2 * row, FoldSeconds);
    }
}
