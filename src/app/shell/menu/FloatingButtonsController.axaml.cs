using SceneType = Quillnest.Shell.NavigationController.MainMenuSceneType;

namespace Quillnest.Shell;

/// <summary>An ad button and a bell for the screens on which the top bar hides its own.</summary>
public sealed partial class FloatingButtonsController : Singleton<FloatingButtonsController>
{
    public FloatingButtonsController() => InitializeComponent();

    /// <summary>Makes each button show only while the bar's twin above it does not.</summary>
    public void GiveWayTo(MainMenuTopMenuController topBar)
    {
        adPlace.Bind(IsVisibleProperty, topBar.adButton.GetObservable(IsVisibleProperty, shown => !shown));
        bellPlace.Bind(IsVisibleProperty, topBar.notificationButton.GetObservable(IsVisibleProperty, shown => !shown));
        notificationButton.AddHandler(Button.ClickEvent, (_, _) => topBar.OpenNotifications().Forget());
    }

    public void ChangeButtonLayout(SceneType sceneType)
    {
        if (sceneType is SceneType.Library or SceneType.Store or SceneType.Profile) EnableLibraryButtonLayout();
        else if (sceneType is SceneType.Forum) EnableForumButtonLayout();
    }

    protected override void OnStarted()
    {
        var navigation = NavigationController.Instance;
        Listen(() => navigation.OnSceneLoad += ChangeButtonLayout, () => navigation.OnSceneLoad -= ChangeButtonLayout);
    }

    private void EnableLibraryButtonLayout() => (rewardedAdButton.IsVisible, notificationButton.IsVisible) = (true, true);

    private void EnableForumButtonLayout() => (rewardedAdButton.IsVisible, notificationButton.IsVisible) = (false, true);
}
