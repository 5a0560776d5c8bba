/*
 * Checks that a TextBox at its MaxLength cuts input only between whole characters, both typed and
 * pasted.
 */
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Input.Platform;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Platform;

public sealed class TextFieldTests : AppTest
{
    /// <summary>
    /// MaxLength counts UTF-16 units, of which 😀 takes two and the flag four. So ab has room for
    /// one 😀, abc for none, and replacing two selected units makes room for one.
    /// </summary>
    [Theory]
    [InlineData("", "abc😀", false, "abc")]
    [InlineData("ab", "c😀", true, "abc")]
    [InlineData("abc", "😀", false, "abc")]
    [InlineData("ab", "😀", true, "ab😀")]
    [InlineData("a[bc]d", "😀😀", true, "a😀d")]
    [InlineData("a[bc]d", "x😀", false, "axd")]
    [InlineData("a", "🇹🇷", true, "a")]
    public Task A_field_at_its_length_takes_no_part_of_a_character(string before, string input, bool pasted, string after) =>
        Run(async app =>
        {
            await app.Start();
            var field = await app.Show(new TextBox { MaxLength = 4, PlaceholderText = "Alan" });
            await app.Type("Alan", before.Replace("[", "").Replace("]", ""));
            // In a[bc]d the brackets stand at 1 and 4; without the opening one the end is 3, so bc
            // is selected.
            if (before.Contains('[')) (field.SelectionStart, field.SelectionEnd) = (before.IndexOf('['), before.IndexOf(']') - 1);

            if (pasted)
            {
                await app.Window.Clipboard!.SetTextAsync(input);
                await app.Press(PhysicalKey.V, RawInputModifiers.Control);
            }
            else
            {
                app.Window.KeyTextInput(input);
                await app.Advance(0.05);
            }

            Assert.Equal(after, field.Text);
        });
}
