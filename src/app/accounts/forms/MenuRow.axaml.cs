using Avalonia.Automation;
using Material.Icons;

namespace Quillnest.Accounts;

/// <summary>A row of a card that leads somewhere: an icon, a label and a chevron.</summary>
public sealed partial class MenuRow : Button
{
    public MenuRow() => InitializeComponent();

    public MaterialIconKind? Icon { get => icon.Kind; set => icon.Kind = value; }

    public string? Label
    {
        get => label.Text;
        set => AutomationProperties.SetName(this, label.Text = value);
    }

    protected override Type StyleKeyOverride => typeof(Button);
}
