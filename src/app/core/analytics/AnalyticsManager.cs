/*
 * Turns each call into one named event with key and value pairs and passes it straight to the sink
 * of the cloud services; purchases go out as a payment instead. Nothing is queued or remembered
 * here, except that the first session is sent once, guarded by a flag in the local preferences.
 * The two registration events share one helper, which keeps their keys the same. Events about
 * stories differ in key spelling, in number or text for the episode, and in how null is sent, so
 * check each one before reusing its shape.
 */
namespace Quillnest.Core;

/// <summary>
/// Every analytics event of the app. Names, keys and value kinds are a stored format, inconsistencies included.
/// </summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{
    public enum LoginType
    {
        Anonymous,
        Facebook,
        Google,
        Apple,
        Email,
    }

    /// <summary>
    /// Bits of the tick count reinterpreted, not a number of seconds: the low 32 bits repeat after
    /// 2^32 ticks, about 429 seconds, so two values tell neither order nor distance in time.
    /// </summary>
    public static double RegistrationTimestamp => ConvertDateTimeToFloat(Clock.UtcNow);

    private static AnalyticsSink Sink => Services.Cloud.Analytics;

    /// <summary>The registration events' time value: the low 32 bits of the UTC ticks, read as a float.</summary>
    public static float ConvertDateTimeToFloat(DateTime time) =>
        BitConverter.Int32BitsToSingle(unchecked((int)time.ToUniversalTime().Ticks));

    public static void SendAFAdViewEvent(string? adNetwork, string? adUnit) =>
        Sink.Event("Ad View", ("Ad Network", adNetwork), ("Ad Unit", adUnit));

    public static void SendAFAdClickEvent(string? adNetwork, string? adUnit) =>
        Sink.Event("Ad Click", ("Ad Network", adNetwork), ("Ad Unit", adUnit));

    /// <summary>
    /// The sink takes the product first, then the amount, then the price, unlike the parameters
    /// here. A null text is sent as an empty one.
    /// </summary>
    public static void SendAFPurchaseEvent(int price, string? currency, string? productId, string? productType, int amount) =>
        Sink.Payment(productId ?? "", productType ?? "", amount, price, currency ?? "");

    public static void SendAFListViewEvent(string listName, string? listCategory) =>
        Sink.Event("List View", ("List Name", listName), ("List Category", listCategory));

    public static void SendAFContentViewEvent(
        string? contentId, string? contentName, string? contentCategory, string? contentTag) =>
        Sink.Event(
            "Content View",
            ("Content ID", contentId), ("Content Name", contentName),
            ("Content Category", contentCategory), ("Content Tag", contentTag));

    /// <summary>
    /// 0, 1 and 2 have names of their own; any other number, such as 3 or -1, is sent as "Other".
    /// </summary>
    public static void SendAFNotificationEvent(int notificationType) => Sink.Event(
        "Notification Click",
        ("Notification Type", notificationType switch { 0 => "Like", 1 => "Reply", 2 => "General", _ => "Other" }));

    public void SendFirstSessionEvent()
    {
        // The flag is cleared before the event is sent, so a later call stops here and the event
        // is not repeated.
        if (!LocalPrefsManager.Instance.IsFirstSession) return;
        LocalPrefsManager.Instance.MarkFirstSessionComplete();
        Sink.Event("First Session");
    }

    public void SendRegistrationStartEvent(string? id, double registrationTime, string? emailAddress) =>
        SendRegistration("Registration Start", id, registrationTime, emailAddress);

    public void SendRegistrationSuccessEvent(string? id, double registrationTime, string? emailAddress) =>
        SendRegistration("Registration Success", id, registrationTime, emailAddress);

    public void SendLoginSuccessEvent(LoginType loginType) => Sink.Event("Login", ("Login Type", loginType));

    public void SendAFReengageEvent(double reengagementTime, long id) =>
        Sink.Event("Re-Engagement", ("Reengagement Timestamp", reengagementTime), ("Id", id));

    public void SendAFOpenedFromPushNotificationEvent(double pushNotificationTimestamp, long pushNotificationId) => Sink.Event(
        "Opened From Push Notification",
        ("Push Notification Timestamp", pushNotificationTimestamp), ("Push Notification ID", pushNotificationId));

    public void SendAForFbLogInEvent() => Sink.Event("AF or FB Login");

    public void SendRefererEvent(string referer) => Sink.Event("Referer", ("Referer", referer));

    public void SendProfileCreatedEvent(string avatarImageName) => Sink.Event("Profile Created", ("Avatar", avatarImageName));

    /// <summary>
    /// The value is the text given, although the key speaks of an index.
    /// </summary>
    public void SendNavigationMenuEvent(string menuButtonType) =>
        Sink.Event("Navigation Menu Button Click", ("Navigation Menu Index", menuButtonType));

    public void SendButtonClickEvent(ButtonType buttonType) => Sink.Event("Button Click", ("Type", buttonType));

    /// <summary>
    /// Shares its event name with SendButtonClickEvent and adds the location, so a count of "Button
    /// Click" includes these too.
    /// </summary>
    public void SendPlayButtonClickEvent(string clickLocation) =>
        Sink.Event("Button Click", ("Type", ButtonType.Play), ("Location", clickLocation));

    public void SendDownloadButtonClickEvent(string clickLocation) =>
        Sink.Event("Button Click", ("Type", ButtonType.Download), ("Location", clickLocation));

    public void SendStorySelectEvent(string? storyId) => Sink.Event("Story Select", ("StoryId", storyId));

    /// <summary>
    /// The episode goes as culture-independent text, 3 as "3", and a null story as an empty text.
    /// </summary>
    public void SendStartNewEpisodeEvent(string? storyId, int episodeId) =>
        Sink.Event("Start Episode", ("StoryId", storyId ?? ""), ("EpisodeId", episodeId.ToText()));

    /// <summary>
    /// Unlike the episode beside it, the selection stays a number.
    /// </summary>
    public void SendSelectOptionEvent(string? storyId, int episodeId, string? lineId, int selectionIndex) => Sink.Event(
        "Selection",
        ("StoryId", storyId ?? ""), ("EpisodeId", episodeId.ToText()), ("LineId", lineId ?? ""), ("Selection", selectionIndex));

    /// <summary>
    /// Keys are spaced here, "Story ID", where the start and selection events write "StoryId".
    /// </summary>
    public void SendStoryQuitEvent(string? storyId, int episodeId, string? lineId) =>
        Sink.Event("Story Quit", ("Story ID", storyId ?? ""), ("Episode ID", episodeId.ToText()), ("Line ID", lineId ?? ""));

    /// <summary>
    /// Here the episode is sent as a number and a null story stays null, as in the purchase event
    /// below.
    /// </summary>
    public void SendEpisodeResetEvent(string? storyId, int episodeId) =>
        Sink.Event("Reset Progress", ("Story ID", storyId), ("Episode ID", episodeId));

    public void SendPurchaseEpisodeEvent(string? storyId, int episodeId) =>
        Sink.Event("Purchase Episode", ("Story ID", storyId), ("Episode ID", episodeId));

    /// <summary>
    /// The time is passed on as the caller gave it, so both events of one registration match only
    /// if the caller keeps the value.
    /// </summary>
    private static void SendRegistration(string name, string? id, double time, string? emailAddress) =>
        Sink.Event(name, ("Id", id), ("Registration Timestamp", time), ("E-Mail Address", emailAddress));
}
