namespace Quillnest.Shell;

/// <summary>What both bars share: they fade away behind a secondary screen and come back when it leaves.</summary>
public abstract class MenuBar : Component
{
    private const double FadeSeconds = 0.5;

    protected MenuBar() => Height = NavigationController.BarHeight;

    public void Close() => Tweens.FadeOut(this, FadeSeconds);

    public void Open() => Tweens.FadeIn(this, FadeSeconds);

    protected override void OnStarted()
    {
        var navigation = NavigationController.Instance;
        Listen(() => navigation.OnSecondarySceneLoad += Close, () => navigation.OnSecondarySceneLoad -= Close);
        Listen(() => navigation.OnSecondarySceneWillUnload += Open, () => navigation.OnSecondarySceneWillUnload -= Open);
    }
}
