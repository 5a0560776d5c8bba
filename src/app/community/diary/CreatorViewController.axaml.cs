/*
 * Shows either the diaries panel or the stories panel, one tap handler for each, and raises the
 * static OnActivation event whenever the area is enabled. Being static, the event keeps its
 * subscribers referenced until they unsubscribe.
 */
namespace Quillnest.Community;

/// <summary>The creator area, which switches between the reader's diaries and stories.</summary>
public sealed partial class CreatorViewController : Component
{
    public CreatorViewController()
    {
        InitializeComponent();
        DiariesButton.OnTap(() => ShowPanel(diaries: true));
        StoriesButton.OnTap(() => ShowPanel(diaries: false));
    }

    public static event Action? OnActivation;

    public static void DiaryCellClicked(int index) => Log.Info("CellCLicked with index " + index.ToText());

    protected override void OnEnabled() => OnActivation?.Invoke();

    private void ShowPanel(bool diaries) => (DiariesPanel.IsVisible, StoriesPanel.IsVisible) = (diaries, !diaries);
}
