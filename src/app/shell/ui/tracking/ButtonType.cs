namespace Quillnest.UIComponents;

/// <summary>The buttons that analytics knows. The names are sent, so they must not change.</summary>
public enum ButtonType
{
    Play,
    Download,
    Back,
    MenuFeedback,
    EditProfile,
    Settings,
    Notifications,
    SfxToggle,
    PushNotificationsToggle,
    DeleteNotification,
    ForumReturnToTop,
    ForumLoadMore,
    InGameFeedback,
    InGamePause,
    InGameQuit,
    InGamePhoneQuit,
    InGameResume,
    InGameMute,
    InGameWardrobe,
    CreatorTutorial,
}
