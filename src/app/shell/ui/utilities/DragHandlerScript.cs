namespace Quillnest.UIComponents;

/// <summary>Swallows the drags that start on it, so that they do not move a scroll view around it.</summary>
public sealed class DragHandlerScript : Decorator, IDragHandler
{
    public void OnBeginDrag(Drag drag) { }

    public void OnDrag(Drag drag) { }

    public void OnEndDrag(Drag drag) { }
}
