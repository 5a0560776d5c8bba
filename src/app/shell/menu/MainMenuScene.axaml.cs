namespace Quillnest.Shell;

/// <summary>The frame of the main menu, into which navigation loads the screens.</summary>
public sealed partial class MainMenuScene : Component
{
    public MainMenuScene()
    {
        InitializeComponent();
        floatingButtons.GiveWayTo(topBar);
    }
}
