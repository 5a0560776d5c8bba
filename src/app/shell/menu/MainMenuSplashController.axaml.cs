namespace Quillnest.Shell;

/// <summary>Hides the main menu while its first screen fills.</summary>
public sealed partial class MainMenuSplashController : Component
{
    public MainMenuSplashController() => InitializeComponent();

    public void FadeOutAndDestroy() => Tweens.Fade(this, 0, 1).Delayed(1).Then(Destroy);
}
