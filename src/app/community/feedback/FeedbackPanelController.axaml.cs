/*
 * Takes a reader's message, stores it with details of the app and system, and reports the outcome.
 * Each text change updates the send button and the limit note. SendFeedback locks the form, passes
 * the text to CreateFeedback and hands the result to CompleteFeedbackCallback, which unlocks the
 * form and either closes it or shows the failure.
 */
using System.Globalization;
using Quillnest.Protocol;
using Quillnest.StorySystem;

namespace Quillnest.Community;

/// <summary>The feedback form. Inside a story it also records where the reader is.</summary>
public sealed partial class FeedbackPanelController : Component
{
    public FeedbackPanelController()
    {
        InitializeComponent();
        closeButton.OnTap(CloseFeedbackPanel);
        sendFeedbackButton.OnTap(SendFeedback);
        feedbackInputField.TextChanged += (_, _) => EnableDisableSendFeedbackButton();
        limitNote.Text = $"Mesajın en fazla {TextLimits.Feedback.ToText()} karakter olabilir.";
    }

    /// <summary>Stored by name.</summary>
    public enum FeedbackType
    {
        Menu,
        InGame,
    }

    /// <summary>Stored by name, and in the order of the drop-down.</summary>
    public enum FeedbackSubject
    {
        Account,
        Payment,
        Technical,
    }

    public bool IsInGame { get; set; }

    /// <summary>
    /// Whatever is neither Windows nor macOS is recorded as Linux.
    /// </summary>
    private static string PlatformName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>
    /// Drops the region and uses the English name, so "tr-TR" is recorded as "Turkish". The
    /// invariant culture has an empty name and gives "Unknown".
    /// </summary>
    private static string SystemLanguage => CultureInfo.CurrentUICulture is { Name.Length: > 0 } culture
        ? CultureInfo.GetCultureInfo(culture.TwoLetterISOLanguageName).EnglishName
        : "Unknown";

    private string Text => feedbackInputField.Text ?? "";

    /// <summary>
    /// Has no field of its own: the loading panel's visibility is the state, and the form is
    /// enabled exactly when it is false.
    /// </summary>
    private bool Sending { get => loadingPanel.IsVisible; set => (loadingPanel.IsVisible, form.IsEnabled) = (value, !value); }

    /// <returns>Null once the feedback is stored; else why it was not.</returns>
    public static Task<CloudException?> CreateFeedback(string text, FeedbackSubject subject, FeedbackType type)
    {
        var user = UserDataManager.Instance.CurrentUser;
        var feedback = new Fields
        {
            ["BuildVersion"] = AppSettings.Version,
            ["CreationDate"] = Clock.Now,
            ["FeedbackText"] = text,
            ["FeedbackSubject"] = subject.ToString(),
            ["FeedbackType"] = type.ToString(),
            ["Platform"] = PlatformName,
            ["SystemLanguage"] = SystemLanguage,
            ["UserId"] = user.Uid,
            ["Username"] = user.Username,
        };
        // The story position is read only here, so feedback from the menu does not need a current
        // line.
        if (type == FeedbackType.InGame)
        {
            feedback["EpisodeId"] = UserStoryDataManager.Instance.CurrentEpisodeId;
            feedback["LineId"] = LineController.Instance.CurrentLine.LineId;
            feedback["StoryId"] = UserStoryDataManager.Instance.CurrentStoryId;
        }

        return CloudServicesManager.Db.Add("Feedbacks", feedback).Failure();
    }

    public void Open() => IsVisible = true;

    public void CloseFeedbackPanel()
    {
        SoundController.Click();
        IsVisible = false;
    }

    public void EnableDisableSendFeedbackButton()
    {
        sendFeedbackButton.IsEnabled = !string.IsNullOrWhiteSpace(Text);

        // The field takes no more, so a reader who goes on typing learns why.
        limitNote.IsVisible = Text.Length >= TextLimits.Feedback;
    }

    public async Task SendFeedback()
    {
        // Repeats the button's condition because the method is public and can be called without
        // the button. The Sending check stops a second send during the first.
        if (Sending || string.IsNullOrWhiteSpace(Text)) return;
        SoundController.Click();
        Sending = true;
        // The position is cast directly, so 1 becomes Payment; reordering the drop-down or the
        // enum alone would store wrong subjects.
        var subject = (FeedbackSubject)feedbackSubjectDropdown.SelectedIndex;
        CompleteFeedbackCallback(await WhileAlive(
            CreateFeedback(Text, subject, IsInGame ? FeedbackType.InGame : FeedbackType.Menu)));
    }

    private void CompleteFeedbackCallback(CloudException? failure)
    {
        Sending = false;
        if (failure is not null)
        {
            // The text is kept and the panel stays open, so the reader can send again without
            // retyping.
            FeedbackPrompts.NotSent(failure);
            return;
        }

        (feedbackInputField.Text, IsVisible) = ("", false);
        Prompts.Success("Görüş ve yorumların bizim için çok değerli. Geri bildirimin için teşekkür ederiz. ");
    }
}
