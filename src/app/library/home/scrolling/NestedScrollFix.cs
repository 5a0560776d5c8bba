namespace Quillnest.LibrarySystem;

/// <summary>
/// Takes every drag on a card that stands in no row, so that none ends as a tap, and passes the vertical ones to the page.
/// </summary>
public sealed class NestedScrollFix : Decorator, IDragHandler
{
    private LibraryParentScrollController? page;

    public void OnBeginDrag(Drag drag)
    {
        page = drag.IsVertical ? this.FindParent<LibraryParentScrollController>() : null;
        page?.OnBeginDrag(drag);
    }

    public void OnDrag(Drag drag) => page?.OnDrag(drag);

    public void OnEndDrag(Drag drag) => page?.OnEndDrag(drag);
}
