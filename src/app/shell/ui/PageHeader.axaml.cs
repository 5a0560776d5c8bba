namespace Quillnest.UIComponents;

/// <summary>The top row of a page: a back button, a title and room for controls at the end.</summary>
public sealed partial class PageHeader : UserControl
{
    public PageHeader()
    {
        InitializeComponent();
        Back.Track(new BackButton());
    }

    public string? Title { get => titleLabel.Text; set => titleLabel.Text = value; }

    public object? Trailing { get => trailing.Content; set => trailing.Content = value; }
}
