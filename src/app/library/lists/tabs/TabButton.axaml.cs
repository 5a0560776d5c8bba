namespace Quillnest.UISystem;

/// <summary>One filter tab. The theme colours its label by the class "selected".</summary>
public sealed partial class TabButton : Button
{
    public TabButton() => InitializeComponent();

    public string? Label { get => buttonTextTmp.Text; set => buttonTextTmp.Text = value; }

    protected override Type StyleKeyOverride => typeof(Button);

    public void SelectTab() => Classes.Set("selected", selectionDecoration.IsVisible = true);

    public void DeselectTab() => Classes.Set("selected", selectionDecoration.IsVisible = false);
}
