namespace Quillnest.Shell;

/// <summary>The splash, and the managers that live for the rest of the run.</summary>
public sealed partial class StartUpScene : Component
{
    public StartUpScene() => InitializeComponent();
}
