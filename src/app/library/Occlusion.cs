using Avalonia.VisualTree;

namespace Quillnest.LibrarySystem;

/// <summary>The renderer draws what is covered too, so a screen full of covers would slow down the page above it.</summary>
public static class Occlusion
{
    public static void SkipDrawingUnderSecondaryScenes(this Component screen)
    {
        var navigation = NavigationController.Instance;
        screen.Listen(() => navigation.OnSecondarySceneLoad += Cover, () => navigation.OnSecondarySceneLoad -= Cover);
        screen.Listen(
            () => navigation.OnSecondarySceneWillUnload += Uncover,
            () => navigation.OnSecondarySceneWillUnload -= Uncover);

        void Cover() => screen.Opacity = 0;

        void Uncover() => screen.Opacity = 1;
    }

    /// <summary>False while the component is hidden, or its screen is not drawn under a secondary scene.</summary>
    public static bool IsInSight(this Component component) =>
        component.IsShown && component.GetVisualAncestors().All(ancestor => ancestor.Opacity > 0);
}
