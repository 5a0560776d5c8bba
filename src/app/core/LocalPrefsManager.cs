/*
 * Keeps yes-or-no flags in the device preferences, each as the number 1 under its own key. A flag
 * is set by one method and asked for by another, and both take the key from the same constant or
 * helper so that they agree. Nothing here clears a flag.
 */
namespace Quillnest.Core;

/// <summary>One-time flags of this device, shared by every account used on it.</summary>
public sealed class LocalPrefsManager : Manager<LocalPrefsManager>
{
    private const string FirstSessionKey = "first-session-complete";
    private const string BetaBadgeKey = "beta-badge-checked";
    private const string CreatorPromoterKey = "creator-promoter-seen";

    /// <summary>
    /// Inverted: the stored flag says that the first session is over, so this stays true until
    /// MarkFirstSessionComplete runs.
    /// </summary>
    public bool IsFirstSession => !IsFlagSet(FirstSessionKey);

    public bool BetaBadgeChecked => IsFlagSet(BetaBadgeKey);

    public bool CreatorPromoterSeen => IsFlagSet(CreatorPromoterKey);

    public void MarkFirstSessionComplete() => SetFlag(FirstSessionKey);

    public void MarkBetaBadgeConditionAsChecked() => SetFlag(BetaBadgeKey);

    public void MarkCreatorPromoterAsSeen() => SetFlag(CreatorPromoterKey);

    public void SaveFeedbackFormAsSubmitted(string formId) => SetFlag(FeedbackFormKey(formId));

    public bool GetFeedbackFormStatus(string formId) => IsFlagSet(FeedbackFormKey(formId));

    public void MarkInGamePollQuestionAnswered(int episodeId, string pollId) => SetFlag(PollQuestionKey(episodeId, pollId));

    public bool GetInGamePollQuestionStatus(int episodeId, string pollId) => IsFlagSet(PollQuestionKey(episodeId, pollId));

    public void MarkBetaInGamePollComplete(int episodeId) => SetFlag(BetaPollKey(episodeId));

    public bool GetBetaInGameFormStatus(int episodeId) => IsFlagSet(BetaPollKey(episodeId));

    private static string FeedbackFormKey(string formId) => "Feedback Form: " + formId;

    /// <summary>
    /// One flag for each question: episode 3 with poll "mood" gives "igq: 3mood", while BetaPollKey
    /// gives "igp3" for the episode's poll as a whole. Changing either format would make answers
    /// already stored on devices look unanswered.
    /// </summary>
    private static string PollQuestionKey(int episodeId, string pollId) => "igq: " + episodeId.ToText() + pollId;

    private static string BetaPollKey(int episodeId) => "igp" + episodeId.ToText();

    /// <summary>
    /// Only 1 counts as set; any other number reads as not set.
    /// </summary>
    private static bool IsFlagSet(string key) => Services.Preferences.GetInt(key) == 1;

    private static void SetFlag(string key)
    {
        Services.Preferences.SetInt(key, 1);
        Services.Preferences.Save();
    }
}
