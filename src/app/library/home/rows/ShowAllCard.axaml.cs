namespace Quillnest.LibrarySystem;

/// <summary>The last card of a row, which leads to the full list.</summary>
public sealed partial class ShowAllCard : Button
{
    public ShowAllCard() => InitializeComponent();

    protected override Type StyleKeyOverride => typeof(Button);
}
