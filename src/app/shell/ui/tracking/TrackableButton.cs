/*
 * Sends a fixed analytics value for a button's tap. The base class holds the value and does the
 * sending, and each kind below merely passes its own to the constructor. A tracker does nothing
 * until it is attached to a button, and then reports beside the button's own action. A new kind
 * needs a ButtonType value and one line here.
 */
namespace Quillnest.UIComponents;

/// <summary>A tracker that sends one fixed <see cref="ButtonType"/>. Its kinds follow, a line each.</summary>
public abstract class TrackableButton(ButtonType type) : ITrackableButton
{
    public void SendButtonClickEvent() => AnalyticsManager.Instance.SendButtonClickEvent(type);
}

public sealed class BackButton() : TrackableButton(ButtonType.Back);

public sealed class DeleteNotificationButton() : TrackableButton(ButtonType.DeleteNotification);

public sealed class InGameFeedbackButton() : TrackableButton(ButtonType.InGameFeedback);

public sealed class InGameMuteButton() : TrackableButton(ButtonType.InGameMute);

public sealed class InGamePhoneQuitButton() : TrackableButton(ButtonType.InGamePhoneQuit);

public sealed class InGameQuitButton() : TrackableButton(ButtonType.InGameQuit);

public sealed class InGameWardrobeButton() : TrackableButton(ButtonType.InGameWardrobe);

/// <summary>
/// The value sent is InGamePause, so the class name is not what analytics receives.
/// </summary>
public sealed class PauseButton() : TrackableButton(ButtonType.InGamePause);

public sealed class ResumeButton() : TrackableButton(ButtonType.InGameResume);

public sealed class PushNotificationToggleButton() : TrackableButton(ButtonType.PushNotificationsToggle);

public sealed class SfxToggleButton() : TrackableButton(ButtonType.SfxToggle);

public sealed class MenuFeedbackButton() : TrackableButton(ButtonType.MenuFeedback);

/// <summary>
/// Sent as ForumReturnToTop, which differs from the class name.
/// </summary>
public sealed class ForumMoveToTopButton() : TrackableButton(ButtonType.ForumReturnToTop);

public sealed class LoadMorePostsButton() : TrackableButton(ButtonType.ForumLoadMore);
