namespace Quillnest.UIComponents;

/// <summary>Tracks an episode's play button, with the place where it stands.</summary>
public sealed class PlayEpisodeButton(PlayEpisodeButton.PlayButtonLocation playButtonLocation) : ITrackableButton
{
    public enum PlayButtonLocation
    {
        Library,
        StoryPage,
    }

    public void SendButtonClickEvent() => AnalyticsManager.Instance.SendPlayButtonClickEvent(playButtonLocation.ToString());
}
