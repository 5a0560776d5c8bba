/*
 * Runs the folding menu on a post: which entries it offers, whether it is open and which entry is
 * highlighted. The menu counts as open while outsidePresses holds a subscription to presses on the
 * stage, so the state and the handler cannot drift apart. The cell calls Offer before
 * OptionsToggle, because ScrollIntoView works out the menu's length from the visible entries. A
 * tapped ForumOptionsButton finds this control among its parents and calls ActivateButton, which
 * folds the menu.
 */
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Quillnest.ForumSystem;

/// <summary>A post's options: a button that unfolds the entries its cell offers.</summary>
public sealed partial class DropDownOptionsController : Component
{
    private const double FadeSeconds = 0.5;
    private const double ListEdgeGap = 24;

    private readonly ForumOptionsButton[] entries;
    private IDisposable? outsidePresses;

    public DropDownOptionsController()
    {
        InitializeComponent();
        // The order matters: Offer takes the first entry to be the closing one and leaves its
        // visibility alone.
        entries = [.. foldingButton.MenuButtons.OfType<ForumOptionsButton>()];
    }

    public enum ForumOptionsButtonType
    {
        Options,
        Edit,
        Delete,
        Report,
    }

    public Button Trigger => foldingButton.Trigger;

    public bool OptionsOpen
    {
        get => outsidePresses is not null;
        private set
        {
            // The old subscription is dropped on every set, so setting true twice still leaves one
            // handler. Tunnelling lets the handler see a press on its way down, before the control
            // under it does.
            outsidePresses?.Dispose();
            outsidePresses = value
                ? Stage.Current.AddDisposableHandler(PointerPressedEvent, OnPress, RoutingStrategies.Tunnel)
                : null;
        }
    }

    public static void LoadSelectedMenu(ForumOptionsButtonType type)
    {
        var navigation = NavigationController.Instance;
        switch (type)
        {
            case ForumOptionsButtonType.Options: navigation.LoadLibraryScene(); break;
            case ForumOptionsButtonType.Edit: navigation.LoadForumScene(); break;
            case ForumOptionsButtonType.Delete: navigation.LoadStoreScene(); break;
            case ForumOptionsButtonType.Report: navigation.LoadProfileScene(); break;
        }
    }

    /// <summary>
    /// Single throws unless exactly one entry has the type, so the markup must hold one of each
    /// type asked for.
    /// </summary>
    public ForumOptionsButton Entry(ForumOptionsButtonType type) => entries.Single(entry => entry.ForumOptionsButtonType == type);

    /// <summary>Chooses the entries that follow the closing one.</summary>
    public void Offer(ForumOptionsButtonType[] types)
    {
        foreach (var entry in entries.Skip(1)) entry.IsVisible = types.Contains(entry.ForumOptionsButtonType);
    }

    public void OptionsToggle()
    {
        if (OptionsOpen)
        {
            OptionsOpen = false;
            foldingButton.CloseMenu();
            return;
        }

        foldingButton.Reset();
        OptionsOpen = true;
        foldingButton.OpenMenu();
        ScrollIntoView();
    }

    /// <summary>Folds the menu and highlights the chosen entry, unless it is the closing one.</summary>
    public void ActivateButton(ForumOptionsButton entry)
    {
        DeactivateButtons();
        if (entry.ForumOptionsButtonType != ForumOptionsButtonType.Options) entry.Activate();
    }

    /// <summary>Folds the menu and highlights one of the bottom-menu buttons placed in it.</summary>
    public void ActivateButton(int index)
    {
        DeactivateButtons();
        // An index beyond the buttons highlights nothing.
        this.FindChildren<BottomMenuButton>().ElementAtOrDefault(index)?.Activate();
    }

    /// <summary>Folds at once and drops the highlight, as for another post.</summary>
    public void Reset()
    {
        OptionsOpen = false;
        foreach (var entry in entries.Where(entry => entry.IsActive)) entry.Deactivate();
        foldingButton.Reset();
    }

    public void Open() => Tweens.FadeIn(this, FadeSeconds);

    public void Close() => Tweens.FadeOut(this, FadeSeconds);

    /// <summary>
    /// Releases the handler on the stage, which would otherwise keep calling into a destroyed menu.
    /// </summary>
    protected override void OnDestroyed() => OptionsOpen = false;

    private void DeactivateButtons()
    {
        OptionsOpen = false;
        foreach (var button in this.FindChildren<BottomMenuButton>()) button.Deactivate();
        foldingButton.Deactivate();
    }

    private void OnPress(object? sender, PointerPressedEventArgs press)
    {
        // The handler exists only while the menu is open, so toggling here closes it. Presses
        // inside are left to the entries and the trigger; closing on a trigger press would let the
        // tap that follows open the menu again.
        if (!this.IsVisualAncestorOf(press.Source as Visual)) OptionsToggle();
    }

    private void ScrollIntoView()
    {
        // Height is the value set on the button, not a measured one, so it has to be given. At 48
        // with three visible entries the length is 3 × 48 + 24 = 168.
        var length = (foldingButton.Height * entries.Count(entry => entry.IsVisible)) + ListEdgeGap;
        if (this.FindParent<Scroller>() is not { } list || this.TranslatePoint(new Point(0, length), list) is not { } end) return;
        // If the menu would end at 700 in a list 640 high, the list scrolls by 60. A menu that
        // already fits moves nothing.
        if (end.Y > list.Bounds.Height) list.ScrollBy(end.Y - list.Bounds.Height);
    }
}
