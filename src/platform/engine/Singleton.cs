namespace Quillnest.Platform.Engine;

/// <summary>
/// The single-instance rule: the first copy keeps <see cref="Instance"/>, and a copy made while it lives removes itself.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? instance;

    /// <summary>The instance. One that has gone with its scene stays readable until the next copy takes over.</summary>
    public static T Instance => instance ?? throw new InvalidOperationException($"No {typeof(T).Name} has been created.");

    /// <summary>The instance while it is on the stage.</summary>
    public static T? Live => instance is { IsDestroyed: false } ? instance : null;

    private protected sealed override bool Admit()
    {
        if (Live is not null) return false;
        instance = (T)this;
        return true;
    }
}
