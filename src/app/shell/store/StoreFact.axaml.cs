using Material.Icons;

namespace Quillnest.Shell;

/// <summary>One way to earn or spend gems, as the store lists it.</summary>
public sealed partial class StoreFact : DockPanel
{
    public StoreFact() => InitializeComponent();

    public MaterialIconKind? Icon { get => icon.Kind; set => icon.Kind = value; }

    public string? Title { get => titleLabel.Text; set => titleLabel.Text = value; }

    public string? Text { get => textLabel.Text; set => textLabel.Text = value; }
}
