using Quillnest.ForumSystem;

namespace Quillnest.Shell;

/// <summary>Covers the screen during a write that must not be interrupted, and leaves by itself when that is over.</summary>
public sealed partial class LoadingAnimationController : Component
{
    public LoadingAnimationController() => InitializeComponent();

    protected override void OnStarted() => StartRoutine(async routine =>
    {
        var navigation = NavigationController.Instance;
        await WaitUntil(() => navigation.RewardReady && ForumManager.Live is not { Processing: true }, routine);
        navigation.UnloadLoadingAnimationScene();
    });
}
