using static Quillnest.LibrarySystem.StoryListController;

namespace Quillnest.LibrarySystem;

/// <summary>The tabs at the top of the home: the home itself and the lists of the two story kinds.</summary>
public sealed class TabController_filter : SlidingTabController
{
    public TabController_filter()
    {
        AddTab("Keşfet");
        AddTab("Kitaplar").OnTap(ShowShortTextStories);
        AddTab("İnteraktif").OnTap(ShowInteractiveVisualStories);
    }

    public void ShowShortTextStories() => Open(ListContentType.TextStory);

    public void ShowInteractiveVisualStories() => Open(ListContentType.InteractiveVisualStory);

    // The home shows again when a list has closed.
    protected override void OnEnabled() => Select(0);

    private void Open(ListContentType kind) => this.FindParent<LibraryController>()?.OpenStoryListByContentType(kind);

    private Button AddTab(string name)
    {
        var tab =
            new Button { Content = name, Classes = { "tab" }, HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Stretch };
        Tabs.Add(tab);
        return tab;
    }
}
