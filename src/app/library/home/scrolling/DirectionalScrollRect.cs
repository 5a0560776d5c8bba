using Avalonia.Layout;

namespace Quillnest.UIComponents;

/// <summary>
/// A sideways scroll view inside a page. Once a drag is its own, mainly vertical movements move neither of them.
/// </summary>
public sealed class DirectionalScrollRect : ScrollView
{
    public DirectionalScrollRect() => Orientation = Orientation.Horizontal;

    public override void OnDrag(Drag drag)
    {
        if (!drag.IsVertical) base.OnDrag(drag);
    }
}
