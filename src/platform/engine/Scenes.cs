using Avalonia.Controls;
using Avalonia.LogicalTree;

namespace Quillnest.Platform.Engine;

/// <summary>
/// Loads build scenes, which replace each other, and additive scenes, which lie in the active build scene and go with it.
/// </summary>
public static class Scenes
{
    /// <summary>The build index of the active scene, -1 before the first.</summary>
    public static int ActiveIndex => Stage.Current.ActiveIndex;

    /// <summary>The components that have outlived their build scene, or will.</summary>
    public static IReadOnlyList<Component> Survivors =>
        [.. Stage.Current.GetLogicalDescendants().OfType<Component>().Where(c => c.SurvivesSceneLoads && !c.IsDestroyed)];

    internal static bool IsMovingSurvivors { get; private set; }

    /// <summary>Replaces all loaded scenes at once.</summary>
    public static void Load(int buildIndex)
    {
        var stage = Stage.Current;
        var scene = stage.BuildScenes[buildIndex]();
        MoveSurvivorsTo(stage);
        stage.ActiveScene?.Destroy();
        (stage.ActiveScene, stage.ActiveIndex) = (scene, buildIndex);
        stage.Children.Insert(0, scene);
    }

    /// <summary>Replaces all loaded scenes in the next frame, when the caller's own work is over.</summary>
    public static async Task LoadAsync(int buildIndex)
    {
        await Stage.Current.Loop.Wait(0, true, default);
        Load(buildIndex);
    }

    /// <summary>Puts a scene among the active build scene's top-level elements, where a higher order is drawn later.</summary>
    public static T Add<T>(T scene, int sortingOrder) where T : Component
    {
        var root = Stage.Current.ActiveScene?.Content as Panel
            ?? throw new InvalidOperationException("No build scene is loaded.");
        scene.ZIndex = sortingOrder;
        root.Children.Add(scene);
        return scene;
    }

    /// <summary>The first live element of a type among all loaded scenes, hidden ones included.</summary>
    public static T? Find<T>() where T : class => Stage.Current.FindChild<T>();

    private static void MoveSurvivorsTo(Stage stage)
    {
        IsMovingSurvivors = true;
        try
        {
            foreach (var survivor in Survivors.Where(c => c.FindParent<Component>() == stage.ActiveScene && c.Parent != stage))
            {
                survivor.RemoveFromParent();
                stage.Children.Add(survivor);
            }
        }
        finally
        {
            IsMovingSurvivors = false;
        }
    }
}
