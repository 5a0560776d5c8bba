namespace Quillnest.UIComponents;

/// <summary>Keeps its own bottom edge on that of a scrolled content while it is shown.</summary>
public sealed class ContentFollower : Component
{
    /// <summary>The element to follow, set in the scene.</summary>
    [ResolveByName]
    public Control? Followed { get; set; }

    // Following the content's changes rather than the frames lets a still screen sleep.
    protected override void OnStarted()
    {
        if (Followed is not { } content) return;
        Listen(() => content.PropertyChanged += OnContentChanged, () => content.PropertyChanged -= OnContentChanged);
        Follow();
    }

    protected override void OnEnabled() => Stage.Current.Loop.BeforeDraw(Follow);

    protected override void OnDisabled() =>
        this.LocalY = Followed is { } content ? content.LocalY - (2 * content.Bounds.Height) : 0;

    private void OnContentChanged(object? sender, AvaloniaPropertyChangedEventArgs change)
    {
        if (change.Property == BoundsProperty || change.Property == RenderTransformProperty) Follow();
    }

    private void Follow()
    {
        if (!IsShown || Parent is not Visual parent) return;
        if (Followed?.TranslatePoint(new Point(0, Followed.Bounds.Height), parent) is { } edge)
            this.LocalY = Bounds.Bottom - edge.Y;
    }
}
