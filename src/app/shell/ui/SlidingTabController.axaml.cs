namespace Quillnest.UIComponents;

/// <summary>A row of tabs with a marker that slides under the chosen one.</summary>
public partial class SlidingTabController : Component
{
    public SlidingTabController()
    {
        InitializeComponent();
        tabs.SizeChanged += (_, _) => Select(SelectedIndex);
    }

    /// <summary>The tabs, set in the scene: buttons of the class "tab", or elements that hold one.</summary>
    public Controls Tabs => tabs.Children;

    public double SlideSeconds { get; set; } = 0.3;

    public int SelectedIndex { get; private set; }

    private Button[] NavigationButtons => [.. tabs.FindChildren<Button>()];

    private double TabWidth => tabs.Bounds.Width / Math.Max(1, Tabs.Count);

    public void EnableTab(int tabIndex)
    {
        Highlight(tabIndex);
        Tweens.MoveX(slider, tabIndex * TabWidth, SlideSeconds);
        this.FindParent<ContentController>()?.EnableTab(tabIndex);
    }

    /// <summary>Puts the marker under a tab at once, without telling the content.</summary>
    public void Select(int tabIndex)
    {
        Highlight(tabIndex);
        Tweener.KillAll(slider);
        (slider.Width, slider.LocalX) = (TabWidth, tabIndex * TabWidth);
    }

    protected override void OnStarted()
    {
        foreach (var (index, button) in NavigationButtons.Index()) button.OnTap(() => EnableTab(index));
    }

    private void Highlight(int tabIndex)
    {
        SelectedIndex = tabIndex;
        foreach (var (index, button) in NavigationButtons.Index()) button.Classes.Set("selected", index == tabIndex);
    }
}
