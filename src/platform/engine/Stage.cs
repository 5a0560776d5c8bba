using Avalonia.Controls;
using Avalonia.LogicalTree;

namespace Quillnest.Platform.Engine;

/// <summary>The root of everything on screen: the active build scene and the components that survive scene loads.</summary>
public sealed class Stage : Panel
{
    public const double UnitsWide = 1080;
    public const double MinUnitsHigh = 1920;
    public const double MaxUnitsHigh = 2340;

    private static Stage? current;

    /// <param name="time">The source of all time in the app.</param>
    /// <param name="buildScenes">The scenes by build index. Each is a component whose content is a panel.</param>
    public Stage(TimeProvider time, IReadOnlyList<Func<Component>> buildScenes)
    {
        current = this;
        Clock.Restart(time);
        BuildScenes = buildScenes;
        (Width, Height, ClipToBounds) = (UnitsWide, MinUnitsHigh, true);
        Drags = new DragRouter(this);
    }

    public static Stage Current => current ?? throw new InvalidOperationException("No stage has been made.");

    public FrameLoop Loop { get; } = new();

    public bool IsPaused { get; private set; }

    /// <summary>The frame rate that the app asks for. The window's own rate decides in the end.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal DragRouter Drags { get; }

    internal IReadOnlyList<Func<Component>> BuildScenes { get; }

    internal Component? ActiveScene { get; set; }

    internal int ActiveIndex { get; set; } = -1;

    private Component[] Components => [.. this.GetLogicalDescendants().OfType<Component>().Where(c => !c.IsDestroyed)];

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        foreach (var component in Components) component.NotifyPause(paused);
    }

    public void NotifyQuit()
    {
        foreach (var component in Components) component.NotifyQuit();
    }

    /// <summary>Destroys every component.</summary>
    public void Clear() => Children.Clear();
}
