/*
 * Shows single interface components on the stage of a started app and checks how they react to
 * keys, taps, time and layout. Each test starts the app first, places its component with Show, and
 * then reads the component's own properties. Input goes through the app, so focus and the scaling
 * of the stage take part.
 */
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Layout;
using Quillnest.Platform.Engine;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;
using Quillnest.UIComponents;

namespace Quillnest.Tests.Shell;

public sealed class ComponentKitTests : AppTest
{
    // A guarded field's cancel takes it back to the text it had when the editing began, and the guard then keeps what stood
    // before that, unless it was empty: so a field that was emptied gets its old text back, where a bare field stays empty.
    [Theory]
    [InlineData(true, "", "ğĞıİşŞ", "ğĞıİşŞ")]
    [InlineData(false, "", "ğĞıİşŞ", "ğĞıİşŞ")]
    [InlineData(true, "eski metin", null, "eski metin")]
    [InlineData(true, "eski metin", "yeni", "yeni")]
    [InlineData(true, "eski metin", "", "eski metin")]
    [InlineData(false, "eski metin", "", "")]
    public Task Escape_ends_the_editing_and_keeps_the_text(bool fixedField, string filled, string? typed, string kept) =>
        Run(async app =>
        {
            await app.Start();
            var field = new TextBox { PlaceholderText = "Ad", Text = filled };
            // The type argument is needed because the two branches have no common type that the
            // compiler would pick by itself.
            await app.Show<Control>(fixedField ? new InputFieldFix { Content = field } : field);
            if (typed is null) await app.Tap(field);
            else await app.Type("Ad", typed);
            await app.Press(PhysicalKey.Escape);

            Assert.Equal((kept, false), (field.Text, field.IsFocused));
        });

    /// <summary>
    /// The first edit is cancelled and gets "abc" back. The second ends by moving to another field,
    /// so "abcd" must stay; a cancel still remembered from the first would turn it into "abc"
    /// again.
    /// </summary>
    [Fact]
    public Task A_cancel_that_had_nothing_to_bring_back_does_not_undo_the_next_edit() => Run(async app =>
    {
        await app.Start();
        var field = new TextBox { PlaceholderText = "Ad", Text = "abc" };
        await app.Show(new StackPanel { Children = { new InputFieldFix { Content = field }, new TextBox { PlaceholderText = "Soyad" } } });
        await app.Type("Ad", "");
        await app.Press(PhysicalKey.Escape);
        Assert.Equal("abc", field.Text);

        await app.Tap(field);
        await app.Press(PhysicalKey.End);
        // The letter is sent as raw input because Type replaces the whole text, and this edit has
        // to add to it.
        app.Window.KeyTextInput("d");
        await app.Type("Soyad", "x");
        Assert.Equal("abcd", field.Text);
    });

    [Fact]
    public Task A_drop_down_can_be_chosen_from_on_the_scaled_stage() => Run(async app =>
    {
        await app.Start();
        var provinces = Enumerable.Range(1, 81).Select(n => $"il {n}").ToList();
        var box = new ComboBox { ItemsSource = provinces, VerticalAlignment = VerticalAlignment.Center };
        // Choose finds the box by this name.
        Avalonia.Automation.AutomationProperties.SetName(box, "Şehir");
        await app.Show(box);
        // Entry 60 lies far down the list, so a tap that misjudged the scale would land on another
        // entry and fail the comparison.
        await app.Choose("Şehir", "il 60");

        Assert.Equal("il 60", box.SelectedItem);
    });

    [Fact]
    public Task A_hidden_animator_goes_back_to_rest_and_lets_the_frame_loop_sleep() => Run(async app =>
    {
        await app.Start();
        var animator = await app.Show(new UIAnimator { OnLoop = true });
        await app.Advance(0.3);
        // Any value in this range shows that the loop has moved the control away from its rest at
        // 0.
        Assert.InRange(animator.LocalY, 1, 15);

        animator.IsVisible = false;
        await app.Advance(0.1);
        Assert.Equal(0, animator.LocalY);
        // A positive wait means that nothing asks for the next frame at once; an animator still
        // running while hidden would keep the loop busy.
        Assert.True(Stage.Current.Loop.SecondsUntilNeeded > 0);
    });

    [Fact]
    public Task A_poster_ignores_taps_while_it_grows_and_shrinks_at_a_tap_elsewhere() => Run(async app =>
    {
        await app.Start();
        var poster = await app.Show(new PosterFocus { Content = new Button { Content = "afiş" }, Width = 200, Height = 300 });
        // The second tap of the pair falls into the growing and must not shrink the poster again,
        // so it ends at 2.5 times its size.
        await app.DoubleTap("afiş");
        await app.Advance(0.4);
        Assert.Equal(2.5, poster.LocalScale);

        await app.TapAt(20, 20);
        await app.Advance(0.4);
        Assert.Equal(1, poster.LocalScale);
    });

    [Fact]
    public Task A_resizer_takes_the_width_of_its_label_once() => Run(async app =>
    {
        await app.Start();
        var label = new RichLabel { Markup = "<color=#F2B45A>Elmas</color> <u>kazan</u>", FontSize = 42 };
        var resizer = await app.Show(new TextComponentResizer { Content = label, HorizontalAlignment = HorizontalAlignment.Left });
        // Measuring without a limit gives the width of the text on one line, which the resizer
        // rounds up to a whole number.
        label.Measure(Avalonia.Size.Infinity);
        var width = resizer.Width;
        Assert.Equal(Math.Ceiling(label.DesiredSize.Width), width);

        // The new text is clearly longer, so an unchanged width proves that the size was taken
        // only once.
        label.Markup = "Bugün daha fazla elmas kazan";
        await app.Advance(0.1);
        Assert.Equal(width, resizer.Width);
    });
}
