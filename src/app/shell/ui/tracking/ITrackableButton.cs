namespace Quillnest.UIComponents;

/// <summary>Reports a button's tap to analytics, beside the button's real action.</summary>
public interface ITrackableButton
{
    void SendButtonClickEvent();
}
