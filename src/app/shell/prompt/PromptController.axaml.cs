/*
 * Fills and shows the app's shared modal prompt in a one-button or a two-button form. The public
 * Prompt methods store the callbacks and button texts, then Show sets the rest and makes the
 * prompt visible. Button taps go through OnConfirm or OnCancel, which hide it and run the stored
 * callback. As all prompts share the same controls and fields, each has to reset what an earlier
 * one may have left.
 */
using Material.Icons;

namespace Quillnest.Shell;

/// <summary>The one modal prompt. It closes before a button's action runs, and a new prompt replaces the one on screen.</summary>
public sealed partial class PromptController : Manager<PromptController>
{
    /// <summary>
    /// Indexed by PromptType, so the two lists must keep the same order: Report is 8 and takes the
    /// ninth icon. None is 9, past the end, and has no icon.
    /// </summary>
    private static readonly MaterialIconKind[] PromptIcons =
    [
        MaterialIconKind.CheckBold, MaterialIconKind.AlertOutline, MaterialIconKind.AlertCircleOutline, MaterialIconKind.Update,
        MaterialIconKind.Update, MaterialIconKind.WifiOff, MaterialIconKind.Replay, MaterialIconKind.Restore,
        MaterialIconKind.FlagOutline,
    ];

    private Action? onConfirm;
    private Action? onCancel;

    public PromptController()
    {
        InitializeComponent();
        centerButton.OnTap(OnConfirm);
        positiveButton.OnTap(OnConfirm);
        negativeButton.OnTap(OnCancel);
    }

    public enum PromptType
    {
        Positive,
        Warning,
        Negative,
        UpdateGooglePlay,
        UpdateAppStore,
        NetworkError,
        Replay,
        Reset,
        Report,
        None,
    }

    public void PromptSingleButton(
        string message, string title, PromptType type, Action? onConfirm = null, string confirmText = "Tamam")
    {
        this.onConfirm = onConfirm;
        centerButton.Content = confirmText;
        Show(message, title, type, singleButton: true);
    }

    public void PromptDoubleButton(
        string message, string title, PromptType type, Action? onConfirm = null, Action? onCancel = null,
        string confirmText = "Evet", string cancelText = "Hayır")
    {
        (this.onConfirm, this.onCancel) = (onConfirm, onCancel);
        (positiveButton.Content, negativeButton.Content) = (confirmText, cancelText);
        // Removes the gift that an earlier ad offer may have left on this shared button.
        Glyph.SetKind(positiveButton, null);
        Show(message, title, type, singleButton: false);
    }

    public void PromptRewardedAdOffer(
        string message, string title, PromptType type, Action? onConfirm = null, Action? onCancel = null,
        string confirmText = "Reklam İzle", string cancelText = "Hayır")
    {
        PromptDoubleButton(message, title, type, onConfirm, onCancel, confirmText, cancelText);
        // Set after PromptDoubleButton, which clears the button's icon.
        Glyph.SetKind(positiveButton, MaterialIconKind.GiftOutline);
    }

    public void PromptSnack(string message, PromptType type)
    {
        // Passing notices are not shown.
    }

    public void OnConfirm()
    {
        // Closing comes first because the action may open a prompt of its own, which a later close
        // would hide.
        ClosePrompt();
        onConfirm?.Invoke();
    }

    public void OnCancel()
    {
        ClosePrompt();
        onCancel?.Invoke();
    }

    public void ClosePrompt()
    {
        SoundController.Click();
        IsVisible = false;
    }

    private void Show(string message, string title, PromptType type, bool singleButton)
    {
        (singleButtonParent.IsVisible, doubleButtonParent.IsVisible) = (singleButton, !singleButton);
        SoundController.Instance.PlaySfx(SoundEffect.PopUp);
        // As an unsigned number a negative type becomes very large, so one comparison checks both
        // ends of the range. For None the badge is hidden, and the lookup below yields a default
        // instead of throwing.
        iconBadge.IsVisible = (uint)type < PromptIcons.Length;
        icon.Kind = PromptIcons.ElementAtOrDefault((int)type);
        (titleLabel.Text, messageLabel.Text, IsVisible) = (title, message, true);
    }
}
