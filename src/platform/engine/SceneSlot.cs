namespace Quillnest.Platform.Engine;

/// <summary>
/// A place for one additive scene. The last request wins: a new scene replaces the loaded one and overtakes a pending load.
/// </summary>
public sealed class SceneSlot(int sortingOrder, bool modal = false)
{
    private Component? scene;
    private int request;

    /// <summary>The loaded scene; null once it has gone, however it went.</summary>
    public Component? Scene => scene is { IsDestroyed: false } ? scene : null;

    /// <summary>
    /// Loads in the next frame. Yields null when the load failed, was overtaken, or its build scene went meanwhile.
    /// </summary>
    public async Task<T?> LoadAsync<T>(Func<T> reference) where T : Component
    {
        var (mine, host) = (++request, Stage.Current.ActiveScene);
        await Stage.Current.Loop.Wait(0, true, default);
        if (mine != request || host != Stage.Current.ActiveScene) return null;
        try
        {
            return Load(reference());
        }
        catch (Exception error)
        {
            Log.Unhandled(error);
            return null;
        }
    }

    public T Load<T>(T next) where T : Component
    {
        // The old scene goes first, so that a single instance in the new one does not take itself for a copy.
        Unload();
        scene = next;
        Modal.SetIsModal(next, modal);
        return Scenes.Add(next, sortingOrder);
    }

    /// <summary>Empties the slot and drops a pending load.</summary>
    public void Unload()
    {
        request++;
        Scene?.Destroy();
    }
}
