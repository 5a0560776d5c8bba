namespace Quillnest.UIComponents;

/// <summary>A panel whose content is chosen by the <see cref="SlidingTabController"/> inside it.</summary>
public abstract class ContentController : Component
{
    public abstract void EnableTab(int tabIndex);
}
