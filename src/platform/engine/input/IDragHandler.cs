namespace Quillnest.Platform.Engine;

/// <summary>
/// An element that takes drags. A drag goes to the innermost handler under the pointer that accepts its first movement.
/// </summary>
public interface IDragHandler
{
    bool Accepts(Drag drag) => true;

    void OnBeginDrag(Drag drag);

    void OnDrag(Drag drag);

    void OnEndDrag(Drag drag);
}
