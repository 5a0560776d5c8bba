namespace Quillnest.UIComponents;

/// <summary>Puts a tracker on a button.</summary>
public static class Tracking
{
    public static void Track(this Button button, ITrackableButton tracker) => button.OnTap(tracker.SendButtonClickEvent);
}
