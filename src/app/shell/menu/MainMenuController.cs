namespace Quillnest.Shell;

/// <summary>The main menu's entry: opens the library, lets the splash go, and removes itself.</summary>
public sealed class MainMenuController : Component
{
    protected override void OnStarted()
    {
        Destroy();
        NavigationController.Instance.FirstLoad = true;
        NavigationController.Instance.LoadLibraryScene();
        Scenes.Find<MainMenuSplashController>()?.FadeOutAndDestroy();
        Log.Info("The main menu is loaded.");
    }
}
