using Avalonia.Input;

namespace Quillnest.LibrarySystem;

/// <summary>
/// Wraps a story row, so that a sideways drag on its heading moves it too, and the arrow keys go from card to card.
/// </summary>
public sealed class LibraryCategoryScrollController : Border, IDragHandler
{
    private DirectionalScrollRect? ScrollRect => this.FindChild<DirectionalScrollRect>();

    public bool Accepts(Drag drag) => !drag.IsVertical;

    public void OnBeginDrag(Drag drag) => ScrollRect?.OnBeginDrag(drag);

    public void OnDrag(Drag drag) => ScrollRect?.OnDrag(drag);

    public void OnEndDrag(Drag drag) => ScrollRect?.OnEndDrag(drag);

    protected override void OnKeyDown(KeyEventArgs e)
    {
        if (e.Key is not (Key.Left or Key.Right)) return;
        var cards = this.FindChildren<LibraryItemController>().ToList();
        var focused = cards.FindIndex(card => card.IsKeyboardFocusWithin);
        cards.ElementAtOrDefault(focused + (e.Key == Key.Right ? 1 : -1))?.TakeFocus();
        e.Handled = true;
    }
}
