namespace Quillnest.Platform.Engine;

/// <summary>Static state that starts afresh with each stage, so that one process can run the app many times.</summary>
public sealed class PerRun<T>(Func<T> create)
{
    private Stage? owner;
    private T value = default!;

    public T Value
    {
        get
        {
            if (owner != Stage.Current) Value = create();
            return value;
        }
        set => (owner, this.value) = (Stage.Current, value);
    }
}
