namespace Quillnest.Shell;

/// <summary>The logo and the name, placed alike on both splash screens so that one passes into the other unseen.</summary>
public sealed partial class Brand : StackPanel
{
    public Brand() => InitializeComponent();
}
