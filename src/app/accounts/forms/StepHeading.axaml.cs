namespace Quillnest.Accounts;

/// <summary>The title of a form and the sentence under it.</summary>
public sealed partial class StepHeading : StackPanel
{
    public StepHeading() => InitializeComponent();

    public string? Title { get => titleLabel.Text; set => titleLabel.Text = value; }

    public string? Hint { get => hintLabel.Text; set => hintLabel.Text = value; }
}
