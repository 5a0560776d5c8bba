namespace Quillnest.UIComponents;

/// <summary>Tracks an episode's download button, with the place where it stands.</summary>
public sealed class DownloadEpisodeButton(DownloadEpisodeButton.DownloadButtonLocation downloadButtonLocation) : ITrackableButton
{
    public enum DownloadButtonLocation
    {
        Library,
        StoryPage,
    }

    public void SendButtonClickEvent() =>
        AnalyticsManager.Instance.SendDownloadButtonClickEvent(downloadButtonLocation.ToString());
}
