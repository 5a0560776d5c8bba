namespace Quillnest.UIComponents;

/// <summary>An element that answers a tap with a motion and then an event.</summary>
public interface IClickable
{
    event Action? OnClick;

    void Click();

    void PlayClickAnimation();
}
