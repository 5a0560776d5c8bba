using Avalonia;
using Avalonia.Controls;
using Avalonia.LogicalTree;

namespace Quillnest.Platform.Engine;

/// <summary>
/// An element with behaviour and one life cycle. It is created when it joins the stage (parents before children), enabled
/// while it and all its parents are visible, started just before it is first drawn, and destroyed when it leaves the stage.
/// </summary>
public abstract partial class Component : UserControl
{
    private readonly CancellationTokenSource lifetime = new();
    private readonly List<Action> farewells = [];
    private bool created;

    static Component() => IsVisibleProperty.Changed.AddClassHandler<Control>((element, _) =>
    {
        if (!((ILogical)element).IsAttachedToLogicalTree) return;
        foreach (var component in element.GetSelfAndLogicalDescendants().OfType<Component>().ToArray()) component.RefreshShown();
    });

    protected Component() => Tweens = new Tweener(lifetime.Token);

    /// <summary>Starts tweens that end with this component.</summary>
    public Tweener Tweens { get; }

    /// <summary>Cancelled when the component is destroyed.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    public bool IsDestroyed { get; private set; }

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Whether the component moves to the stage itself, instead of going, when its build scene is replaced.</summary>
    protected internal virtual bool SurvivesSceneLoads => false;

    protected override Type StyleKeyOverride => typeof(UserControl);

    /// <summary>Takes the component, and everything in it, off the stage.</summary>
    public void Destroy()
    {
        this.RemoveFromParent();
        End();
    }

    /// <summary>Subscribes now and unsubscribes when the component is destroyed.</summary>
    public void Listen(Action subscribe, Action unsubscribe)
    {
        if (IsDestroyed) return;
        subscribe();
        farewells.Add(unsubscribe);
    }

    internal void NotifyPause(bool paused) => Unawaited.Invoke(paused ? OnPaused : OnResumed);

    internal void NotifyQuit() => Unawaited.Invoke(OnQuit);

    /// <summary>
    /// Children and later siblings are not created yet, and nothing is laid out: use them from <see cref="OnStarted"/>.
    /// </summary>
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    /// <summary>The whole scene is created and laid out by now. Also runs for a hidden component.</summary>
    protected virtual void OnStarted() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnPaused() { }

    protected virtual void OnResumed() { }

    protected virtual void OnQuit() { }

    /// <summary>False turns the component away before any of its callbacks has run.</summary>
    private protected virtual bool Admit() => true;

    protected override void OnAttachedToLogicalTree(LogicalTreeAttachmentEventArgs e)
    {
        base.OnAttachedToLogicalTree(e);
        if (created || IsDestroyed) return;
        if (this.FindParent<Component>() is { IsDestroyed: true } || !Admit())
        {
            // The parent is still walking its children, so the removal has to wait.
            (IsDestroyed, IsVisible) = (true, false);
            lifetime.Cancel();
            Stage.Current.Loop.BeforeDraw(this.RemoveFromParent);
            return;
        }

        created = true;
        Unawaited.Invoke(OnCreated);
        RefreshShown();
        Stage.Current.Loop.BeforeDraw(Start);
    }

    protected override void OnDetachedFromLogicalTree(LogicalTreeAttachmentEventArgs e)
    {
        base.OnDetachedFromLogicalTree(e);
        if (!Scenes.IsMovingSurvivors) End();
    }

    private void Start()
    {
        if (IsDestroyed) return;
        UpdateLayout();
        OnStarted();
    }

    private void RefreshShown()
    {
        var shown = created && !IsDestroyed && this.GetSelfAndLogicalAncestors().All(e => e is not Control { IsVisible: false });
        if (shown == IsShown) return;
        IsShown = shown;
        Unawaited.Invoke(shown ? OnEnabled : OnDisabled);
    }

    private void End()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        RefreshShown();
        if (created) Unawaited.Invoke(OnDestroyed);
        farewells.ForEach(Unawaited.Invoke);
        lifetime.Cancel();
    }
}
