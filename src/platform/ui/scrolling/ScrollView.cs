/*
 * Holds the offset as a number and moves the child by it; each arrange derives the furthest offset
 * from the child's measured length.
 */
using Avalonia;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Ui;

/// <summary>Scrolls one child along one axis.</summary>
public class ScrollView : Scroller
{
    private double offset;
    private double maxOffset;

    public override double Offset => offset;

    public override double MaxOffset => maxOffset;

    protected override void Shift(double distance)
    {
        offset += distance;
        if (Child is null) return;
        if (IsVertical) Child.LocalY = offset;
        else Child.LocalX = -offset;
    }

    protected override Size MeasureOverride(Size availableSize)
    {
        // Unbounded along the axis, so that the child reports its full length, from which
        // arranging finds the end.
        var room =
            IsVertical ? availableSize.WithHeight(double.PositiveInfinity) : availableSize.WithWidth(double.PositiveInfinity);
        return base.MeasureOverride(room).Constrain(availableSize);
    }

    protected override Size ArrangeOverride(Size finalSize)
    {
        var wanted = (Child?.DesiredSize ?? default).Inflate(Padding);
        maxOffset = Math.Max(0, IsVertical ? wanted.Height - finalSize.Height : wanted.Width - finalSize.Width);
        base.ArrangeOverride(finalSize + (IsVertical ? new Size(0, maxOffset) : new Size(maxOffset, 0)));
        // If content shrinks so that the end falls from 300 to 200, an offset of 300 returns to
        // 200. During a drag or glide the pull is left alone.
        if (IsAtRest) Shift(-Overscroll);
        return finalSize;
    }
}
