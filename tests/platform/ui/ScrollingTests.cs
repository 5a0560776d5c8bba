/*
 * Drives ScrollView and RecyclingList with simulated drags, wheel turns, taps and Tab presses,
 * then checks offsets, focus and visible rows. Each test starts the app and shows one view before
 * it sends input. Where motion goes on after the input, app.Advance lets it settle first.
 */
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Layout;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Platform;

public sealed class ScrollingTests : AppTest
{
    [Fact]
    public Task A_drag_scrolls_instead_of_tapping_and_a_fling_glides_on() => Run(async app =>
    {
        await app.Start();
        var taps = 0;
        var button = new Button { Height = 9000, Content = "uzun" };
        button.OnTap(() => taps++);
        var view = await app.Show(new ScrollView { Child = button });

        await app.Drag(500, 1200, 0, -400);
        await app.Advance(1);
        Assert.Equal((400, 0), (Math.Round(view.Offset), taps));

        // The view starts at 400 and the drag itself adds 400, so an offset of 1500 or more needs
        // the glide after release.
        await app.Drag(500, 1200, 0, -400, fling: true);
        await app.Advance(4);
        Assert.InRange(view.Offset, 1500, view.MaxOffset);

        await app.TapAt(500, 1200);
        Assert.Equal(1, taps);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public Task Short_content_is_at_its_end_and_springs_back_from_a_pull(bool byWheel) => Run(async app =>
    {
        await app.Start();
        var view = await app.Show(new ScrollView { Child = new Border { Height = 300 } });
        var furthest = 0.0;
        // The view has sprung back by the time the test reads it, so the lowest offset is recorded
        // on the way; beyond the top it is negative.
        view.Scrolled += () => furthest = Math.Min(furthest, view.Offset);

        await (byWheel ? app.Wheel(-3) : app.Drag(500, 600, 0, 540));
        await app.Advance(1);

        Assert.InRange(furthest, -400, -150);
        Assert.Equal((0, 1), (Math.Round(view.Offset, 2), view.NormalizedPosition));
    });

    [Fact]
    public Task Tab_walks_down_a_recycling_list_and_back_up() => Run(async app =>
    {
        await app.Start();
        var list = new RecyclingList { TotalCount = 20 };
        list.UseCells(() => new Button { Height = 300 }, (cell, index) => cell.Content = index);
        await app.Show(list);
        list.Cells.First().Focus(NavigationMethod.Tab);

        // Cells are reused for other rows, so the row is read from the focused cell's Content,
        // which holds its index. Null means that no cell has focus; two focused cells would throw.
        object? FocusedRow() => list.Cells.OfType<Button>().SingleOrDefault(cell => cell.IsFocused)?.Content;
        Assert.Equal(0, FocusedRow());

        for (var row = 0; row < 12; row++) await app.Press(PhysicalKey.Tab);
        Assert.Equal(12, FocusedRow());

        for (var row = 0; row < 12; row++) await app.Press(PhysicalKey.Tab, RawInputModifiers.Shift);
        Assert.Equal(0, FocusedRow());
    });

    [Fact]
    public Task A_drag_goes_to_the_view_of_its_direction_unless_a_sink_takes_it() => Run(async app =>
    {
        await app.Start();
        var row = new ScrollView { Orientation = Orientation.Horizontal, Child = new Border { Width = 5000, Height = 800 } };
        var sink = new DragHandlerScript { Child = new Button { Height = 5000 } };
        var page = await app.Show(new ScrollView { Child = new StackPanel { Children = { row, sink } } });

        await app.Drag(800, 500, -300, 0);
        await app.Drag(800, 500, 0, -200);
        // This drag starts on the sink, below the row. If it reached the page as well, the page
        // would end at 400 instead of 200.
        await app.Drag(800, 1500, 0, -200);

        Assert.Equal((300, 200), (Math.Round(row.Offset), Math.Round(page.Offset)));
    });

    [Fact]
    public Task A_long_list_keeps_few_cells_and_reaches_both_ends_exactly() => Run(async app =>
    {
        await app.Start();
        var made = 0;
        var list = new RecyclingList { TotalCount = 100_000, Padding = new(0, 48) };
        // made++ runs once for each cell built, so made counts cells, not rows shown. Heights
        // repeat 150, 250, 350.
        list.UseCells(() => new Border { Child = new TextBlock(), Tag = made++ }, (cell, index) =>
            (((TextBlock)cell.Child!).Text, cell.Child.Height) = ($"satır {index}", 150 + (index % 3 * 100)));
        await app.Show(list);
        Assert.True(app.Sees("satır 0"));

        await app.Wheel(20);
        // Rows 0 to 13 alone take 4 × 750 + 400 = 3400.
        Assert.Equal(14, list.FirstIndex);
        await app.Wheel(-25);
        await app.Advance(1);
        Assert.Equal((0, 0), (list.FirstIndex, Math.Round(list.Offset, 2)));

        list.Refill(50_000);
        Assert.Equal(0.5, list.NormalizedPosition, 2);
        Assert.True(app.Sees("satır 50000") && !app.Sees("satır 49999"));

        list.Refill(99_999);
        // Rows 99995 to 99999 take 350 + 150 + 250 + 350 + 150 = 1250, so seeing 99994 too shows
        // that the last row sits at the bottom, not at the top.
        Assert.True(list.IsAtEnd && app.Sees("satır 99999") && app.Sees("satır 99994"));

        list.TotalCount = 2;
        list.Refresh();
        Assert.Equal(["satır 0", "satır 1"], app.Screen.Texts.Order());
        Assert.InRange(made, 5, 15);
    });
}
