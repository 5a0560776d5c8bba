using Quillnest.Community;
using Quillnest.StorySystem;

namespace Quillnest.Shell;

/// <summary>The five build scenes, and loading one in place of all that is loaded.</summary>
public sealed class SceneController : Manager<SceneController>
{
    public static IReadOnlyList<Func<Component>> BuildScenes { get; } =
    [
        () => new AppInitializer(),
        () => new StartUpScene(),
        () => new MainMenuScene(),
        () => new StoryScene(),
        () => new DiaryScene(),
    ];

    public int InitializationSceneIndex => 1;

    public int MainMenuSceneIndex => 2;

    public int OriginalsSceneIndex => 3;

    public int DiarySceneIndex => 4;

    public void LoadSceneByIndex(int buildIndex) => LoadSceneRoutine(buildIndex).Forget();

    public Task LoadSceneRoutine(int buildIndex) => Scenes.LoadAsync(buildIndex);

    /// <summary>Drops every manager and boots again.</summary>
    public void RestartApp()
    {
        foreach (var manager in Scenes.Survivors) manager.Destroy();
        Scenes.Load(0);
    }
}
