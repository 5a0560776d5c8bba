/*
 * Builds the row of filter tabs for a kind of list and marks the active one. GetTabFilters decides
 * which filters exist and in what order, and GetTabNames follows it, so a tab's position
 * identifies its filter. Tapping here changes only the looks; the list adds its own tap handler to
 * load stories, and must do so after PrepareTabs.
 */
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using static Quillnest.LibrarySystem.StoryListController;

namespace Quillnest.UISystem;

/// <summary>The strip of a story list's filter tabs.</summary>
public sealed class TabController : Panel
{
    private readonly UniformGrid tabContainer = new() { Rows = 1 };

    public TabController() =>
        Children.AddRange([new Border { Classes = { "rule" }, VerticalAlignment = VerticalAlignment.Bottom }, tabContainer]);

    /// <summary>
    /// A new list on each read, so it does not follow a later PrepareTabs.
    /// </summary>
    public IReadOnlyList<TabButton> Tabs => [.. tabContainer.Children.OfType<TabButton>()];

    public static ListFilterType[] GetTabFilters(ListContentType kind) =>
        kind == ListContentType.MyBooks ? [ListFilterType.Favorites, ListFilterType.Read] : Enum.GetValues<ListFilterType>();

    public static string[] GetTabNames(ListContentType kind) => Array.ConvertAll(GetTabFilters(kind), filter => filter switch
    {
        ListFilterType.Favorites => "Favorilerim",
        ListFilterType.Read => "Okuduklarim",
        _ => "Tümü",
    });

    public void PrepareTabs(ListContentType kind)
    {
        tabContainer.Children.Clear();
        foreach (var name in GetTabNames(kind))
        {
            var tab = new TabButton { Label = name };
            tab.OnTap(() => ActivateTab(tab));
            tabContainer.Children.Add(tab);
        }

        // Marks the first tab without a tap, so the caller's load does not run.
        ActivateTab(Tabs[0]);
    }

    public void ActivateTab(TabButton tab)
    {
        foreach (var other in Tabs) other.DeselectTab();
        tab.SelectTab();
    }
}
