using Quillnest.Accounts;
using Quillnest.Community;
using Quillnest.ForumSystem;
using Quillnest.LibrarySystem;
using Quillnest.ProfileCreationSystem;
using MenuButton = Quillnest.Shell.BottomMenuController.NavigationMenuButton;

namespace Quillnest.Shell;

/// <summary>
/// Opens every screen: one main-menu scene between the bars, the story list over it, and one secondary scene over both.
/// </summary>
public sealed partial class NavigationController : Manager<NavigationController>
{
    public const double BarHeight = 168;

    private const double SecondaryAnnounceSeconds = 0.5;

    private readonly SceneSlot menuScene = new(SortingOrder.MenuScene);
    private readonly SceneSlot secondaryScene = new(SortingOrder.SecondaryScene, modal: true);
    private readonly SceneSlot storyListView = new(SortingOrder.StoryList);
    private Routine? secondaryAnnouncement;
    private MenuButton menuSceneButton;
    private int menuLoads;
    private bool profileChecked;

    /// <summary>Raised when a main-menu scene starts loading.</summary>
    public event Action<MainMenuSceneType>? OnSceneLoad;

    /// <summary>Raised once a secondary scene has had the time to slide in.</summary>
    public event Action? OnSecondarySceneLoad;

    /// <summary>Raised when a secondary screen starts to leave, and again just before it is unloaded.</summary>
    public event Action? OnSecondarySceneWillUnload;

    public enum MainMenuSceneType
    {
        Library,
        Forum,
        ForumFeed,
        Store,
        Profile,
        MyBooks,
        OriginalDetails,
        Settings,
        Notifications,
        ProfileCreation,
    }

    public bool SceneLoading => menuLoads > 0;

    /// <summary>True from the main menu's entry until its first screen has loaded.</summary>
    public bool FirstLoad { get; set; }

    /// <summary>False while an ad's reward is being credited.</summary>
    public bool RewardReady { get; set; } = true;

    public void LoadLibraryScene()
    {
        if (menuScene.Scene is LibraryController && !SceneLoading)
        {
            Highlight(MenuButton.Home);
            DestroyStoryList();
            return;
        }

        Switch(MenuButton.Home, () => new LibraryController(), MainMenuSceneType.Library);
    }

    public void LoadForumScene() => Switch(MenuButton.Forum, () => new ForumListController(), MainMenuSceneType.Forum);

    public void LoadForumFeedScene() => LoadMenuScene(() => new ForumController(), MainMenuSceneType.ForumFeed).Forget();

    public void LoadStoreScene() => Switch(MenuButton.Store, () => new StoreController(), MainMenuSceneType.Store);

    public void LoadProfileScene() => Switch(MenuButton.Profile, () => new ProfileController(), MainMenuSceneType.Profile);

    public void LoadMyBooksScene() => LoadStoryListView(StoryListController.ListContentType.MyBooks);

    public void LoadStoryDetailsScene() => LoadSecondaryScene(() => new StoryDetailsController()).Forget();

    public void LoadTextStoryDetailsScene() => LoadSecondaryScene(() => new TextStoryManager()).Forget();

    public void LoadSettingsScene() => LoadSecondaryScene(() => new SettingsController()).Forget();

    public void LoadNotificationsScene() => LoadSecondaryScene(() => new NotificationListController()).Forget();

    public void LoadProfileCreationScene()
    {
        UnloadSecondaryScene();
        LoadSecondaryScene(() => new ProfileCreationController()).Forget();
    }

    /// <summary>
    /// Switches the main-menu scene. Of overlapping switches the last wins; the others, and a failed one, yield null.
    /// </summary>
    public async Task<T?> LoadMenuScene<T>(Func<T> reference, MainMenuSceneType type) where T : Component
    {
        menuLoads++;
        try
        {
            UnloadSecondaryScene();

            // A list left open would hide the screen that was asked for.
            DestroyStoryList();
            var load = menuScene.LoadAsync(() => BetweenBars(reference()));
            OnSceneLoad?.Invoke(type);
            var scene = await load;
            if (scene is null) return null;
            FirstLoad = false;
            CheckProfileOnce();
            return scene;
        }
        finally
        {
            menuLoads--;
        }
    }

    public async Task LoadSecondaryScene(Func<Component> reference)
    {
        // The bars close only behind a screen that is still there and has not begun to leave.
        if (await secondaryScene.LoadAsync(reference) is not { } scene) return;
        secondaryAnnouncement = scene.StartRoutine(async routine =>
        {
            await scene.WaitRealtime(SecondaryAnnounceSeconds, routine);
            OnSecondarySceneLoad?.Invoke();
        });
    }

    public void UnloadSecondaryScene()
    {
        if (secondaryScene.Scene is not null) InvokeOnSecondarySceneWillUnload();
        secondaryScene.Unload();
    }

    public void InvokeOnSecondarySceneWillUnload()
    {
        secondaryAnnouncement?.Stop();
        OnSecondarySceneWillUnload?.Invoke();
    }

    public void LoadStoryListView(StoryListController.ListContentType contentType) =>
        NewStoryList(contentType == StoryListController.ListContentType.MyBooks ? MenuButton.MyBooks : menuSceneButton)
            .Initialize(contentType).Forget();

    public void LoadStoryListView(string tag) => NewStoryList(menuSceneButton).Initialize(tag).Forget();

    public void DestroyStoryList()
    {
        storyListView.Unload();
        menuScene.Scene?.IsVisible = true;
    }

    public void ChangeThemeButtonDark() => ThemeManager.Instance.ChangeTheme((int)ThemeManager.CurrentTheme.Dark);

    public void ChangeThemeButtonLight() => ThemeManager.Instance.ChangeTheme((int)ThemeManager.CurrentTheme.Light);

    private static T BetweenBars<T>(T scene) where T : Component
    {
        scene.Margin = new Thickness(0, BarHeight);
        Scenes.Find<AccountReminders>()?.KeepClear(scene);
        return scene;
    }

    private static void Highlight(MenuButton button) => Scenes.Find<BottomMenuController>()?.ActivateButton((int)button);

    private void Switch(MenuButton button, Func<Component> reference, MainMenuSceneType type)
    {
        Highlight(menuSceneButton = button);
        LoadMenuScene(reference, type).Forget();
    }

    // Opened before the first main-menu screen, profile creation would go with the start-up scene.
    private void CheckProfileOnce()
    {
        if (profileChecked) return;
        profileChecked = true;
        var users = UserDataManager.Instance;
        if (!users.CurrentUser.Anonymous && !users.UsernameCreated) LoadProfileCreationScene();
    }

    private StoryListController NewStoryList(MenuButton button)
    {
        Highlight(button);

        // The screen beneath would still be drawn in every frame, and be reached by the keyboard.
        menuScene.Scene?.IsVisible = false;
        return storyListView.Load(BetweenBars(new StoryListController()));
    }
}
