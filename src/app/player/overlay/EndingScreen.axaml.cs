using Quillnest.Community;

namespace Quillnest.StorySystem;

/// <summary>The last words of an episode, and what the reader can do next.</summary>
public sealed partial class EndingScreen : Component
{
    private const double FadeSeconds = 3;

    public EndingScreen()
    {
        InitializeComponent();
        leaveButton.OnTap(SoundController.Click);
        leaveButton.OnTap(() => EpisodeLoader.Instance.EndEpisodeAndReturnToMainMenu());
        reviewButton.OnTap(() => UserFeedbackManager.Instance.RequestReview());
        feedbackButton.Track(new InGameFeedbackButton());
        feedbackButton.OnTap(InGameTopMenuController.ClickFeedback);
    }

    /// <summary>The controls answer only once the screen has faded in.</summary>
    public async Task FadeInEndingCanvasAsync(string? text)
    {
        episodeLabel.Text = $"{UserStoryDataManager.Instance.CurrentEpisodeId.ToText()}. BÖLÜMÜN SONU";
        titleLabel.Text = ScenarioManager.Instance.CurrentChapterData?.ChapterName;
        endingLabel.Markup = text ?? "";
        await Tweens.FadeIn(this, FadeSeconds).Eased(Ease.Linear);
        controls.IsEnabled = true;
    }
}
