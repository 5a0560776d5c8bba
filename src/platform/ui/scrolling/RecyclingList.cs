using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.VisualTree;
using Quillnest.Platform.Engine;

namespace Quillnest.Platform.Ui;

/// <summary>
/// A vertical list that has cells only for the rows in view. Rows may differ in height. Positions are kept relative to the
/// first row in view, so no work depends on the number of rows; the rest of the length is estimated from the rows seen.
/// </summary>
public class RecyclingList : Scroller
{
    private readonly RowPanel panel;
    private readonly List<Decorator> rows = [];
    private readonly Stack<Decorator> spare = [];
    private Func<Control>? createCell;
    private Action<Control, int>? fillCell;
    private Size view;
    private double top;
    private double heightSum;
    private int heightsSeen;
    private bool laying;

    public RecyclingList() => Child = panel = new RowPanel(this);

    /// <summary>The number of rows. Follow a change with <see cref="Refill"/> or <see cref="Refresh"/>.</summary>
    public int TotalCount { get; set; }

    public int FirstIndex { get; private set; }

    /// <summary>The first row in view by more than <paramref name="margin"/>, such as a space that a cell leaves under it.</summary>
    public int FirstIndexShowing(double margin)
    {
        var bottom = top;
        for (var position = 0; position < rows.Count; position++)
        {
            bottom += HeightOf(rows[position]);
            if (bottom > margin) return FirstIndex + position;
        }

        return FirstIndex;
    }

    /// <summary>The cells in view, from the top.</summary>
    public IEnumerable<Control> Cells => rows.Select(row => row.Child!);

    public override double Offset => (FirstIndex * AverageHeight) + Padding.Top - top;

    public override double MaxOffset
    {
        get
        {
            var unseen = Math.Max(0, TotalCount - FirstIndex - rows.Count);
            return Math.Max(0, Offset + Bottom + (unseen * AverageHeight) + Padding.Bottom - view.Height);
        }
    }

    private double AverageHeight => heightsSeen == 0 ? 0 : heightSum / heightsSeen;

    private double Bottom => top + rows.Sum(HeightOf);

    private bool HasRowsBelow => FirstIndex + rows.Count < TotalCount;

    /// <summary>
    /// Says how cells are made and how one is given the row at an index. A cell is filled again for each row it shows.
    /// </summary>
    public void UseCells<T>(Func<T> create, Action<T, int> fill) where T : Control
    {
        createCell = create;
        fillCell = (cell, index) => fill((T)cell, index);
    }

    /// <summary>Shows the list from a row on; near the end, earlier rows fill the space that is left.</summary>
    public void Refill(int startIndex = 0)
    {
        StopMotion();
        RecycleAll();
        FirstIndex = Math.Clamp(startIndex, 0, Math.Max(0, TotalCount - 1));
        top = FirstIndex == 0 ? Padding.Top : 0;
        Lay(settle: true);
    }

    /// <summary>Fills the rows in view again, from the top, without moving them.</summary>
    public void Refresh()
    {
        RecycleAll();
        FirstIndex = Math.Min(FirstIndex, Math.Max(0, TotalCount - 1));
        Lay(settle: IsAtRest);
    }

    public void Clear()
    {
        (TotalCount, heightSum, heightsSeen) = (0, 0, 0);
        Refill();
    }

    public override void JumpTo(double offset)
    {
        // Walking there would fill every row on the way, and the estimate would miss the very top. With the first row
        // in view nothing is estimated, and a refill would take the focus from its cell.
        if (AverageHeight > 0 && ((offset <= 0 && FirstIndex > 0) || Math.Abs(offset - Offset) > 2 * view.Height))
            Refill((int)(offset / AverageHeight));
        else base.JumpTo(offset);
    }

    protected override void Shift(double distance)
    {
        top -= distance;
        Lay(settle: false);
    }

    // The padding above and below scrolls with the rows, so it is not taken from the panel.
    protected override Size MeasureOverride(Size availableSize)
    {
        panel.Measure(availableSize);
        return default;
    }

    protected override Size ArrangeOverride(Size finalSize)
    {
        panel.Arrange(new Rect(finalSize));
        return finalSize;
    }

    private static double HeightOf(Decorator row) => Math.Max(1, row.DesiredSize.Height);

    private void Lay(bool settle)
    {
        if (laying || createCell is null || view.Width <= 0) return;
        laying = true;
        try
        {
            Cover();
            if (settle && Overscroll > 0)
            {
                top += view.Height - Padding.Bottom - Bottom;
                Cover();
            }

            if (settle && Overscroll < 0)
            {
                top = Padding.Top;
                Cover();
            }

            var y = top;
            foreach (var row in rows)
            {
                row.LocalY = -y;
                y += HeightOf(row);
            }
        }
        finally
        {
            laying = false;
        }
    }

    private void Cover()
    {
        while (HasRowsBelow && (rows.Count == 0 || Bottom < view.Height))
        {
            rows.Add(Take(FirstIndex + rows.Count));
            DropRowsAbove();
        }

        DropRowsAbove();
        while (rows.Count > 0 && FirstIndex > 0 && top > 0)
        {
            rows.Insert(0, Take(--FirstIndex));
            top -= HeightOf(rows[0]);
            DropRowsBelow();
        }

        DropRowsBelow();
    }

    private void DropRowsBelow()
    {
        while (rows.Count > 1 && Bottom - HeightOf(rows[^1]) >= view.Height) Recycle(rows.Count - 1);
    }

    private void DropRowsAbove()
    {
        while (rows.Count > 1 && top + HeightOf(rows[0]) <= 0)
        {
            top += HeightOf(rows[0]);
            FirstIndex++;
            Recycle(0);
        }
    }

    private Decorator Take(int index)
    {
        if (!spare.TryPop(out var row))
        {
            row = new Decorator { Child = createCell!() };
            KeyboardNavigation.SetTabNavigation(row, KeyboardNavigationMode.Local);
            panel.Children.Add(row);
        }

        (row.IsVisible, row.TabIndex) = (true, index);
        Unawaited.Invoke(() => fillCell!(row.Child!, index));

        // The layout pass has not carried the cell's changes up to the row yet, and the height is needed now.
        foreach (var part in row.GetSelfAndVisualDescendants().OfType<Layoutable>().Where(part => !part.IsMeasureValid).ToArray())
        {
            foreach (var parent in part.GetVisualAncestors().TakeWhile(parent => parent != panel).OfType<Layoutable>())
                parent.InvalidateMeasure();
        }

        Measure(row);
        heightSum += HeightOf(row);
        heightsSeen++;
        panel.InvalidateArrange();
        return row;
    }

    private void Measure(Decorator row) =>
        row.Measure(new Size(view.Width - Padding.Left - Padding.Right, double.PositiveInfinity));

    private void RecycleAll()
    {
        // From the bottom, so that each row gets its own cell back.
        while (rows.Count > 0) Recycle(rows.Count - 1);
    }

    private void Recycle(int position)
    {
        var row = rows[position];
        rows.RemoveAt(position);
        row.IsVisible = false;
        spare.Push(row);
    }

    private sealed class RowPanel : Panel
    {
        private readonly RecyclingList list;

        public RowPanel(RecyclingList list)
        {
            this.list = list;
            KeyboardNavigation.SetTabNavigation(this, KeyboardNavigationMode.Local);
        }

        protected override Size MeasureOverride(Size availableSize) => default;

        protected override Size ArrangeOverride(Size finalSize)
        {
            var resized = list.view != finalSize;
            list.view = finalSize;
            list.rows.ForEach(list.Measure);
            list.Lay(settle: resized || list.IsAtRest);
            var width = finalSize.Width - list.Padding.Left - list.Padding.Right;
            foreach (var row in list.rows) row.Arrange(new Rect(list.Padding.Left, 0, width, row.DesiredSize.Height));
            return finalSize;
        }
    }
}
