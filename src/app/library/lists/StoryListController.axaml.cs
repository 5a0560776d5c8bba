/*
 * Runs the story list screen, which is entered through one of two Initialize calls: by kind, with
 * filter tabs, or by genre, with a drop-down. Both note their choice in the fields and then load
 * the first stories. A tab tap, a new genre and an applied sort order take the same path: field
 * first, then LoadInitialStories. Sort orders arrive through a static event of the sort menu,
 * genres through the drop-down's callback.
 */
using Quillnest.UISystem;

namespace Quillnest.LibrarySystem;

/// <summary>A full list of stories: those of one kind, those of one genre, or the reader's own shelf.</summary>
public sealed partial class StoryListController : Component
{
    private ListContentType listContentType;
    private ListFilterType listFilterType;
    private ListSortType selectedSortType = ListSortType.title;
    private ListSortDirection sortDirection = ListSortDirection.Ascending;
    private string category = "";

    public StoryListController()
    {
        InitializeComponent();
        backButton.Track(new BackButton());
        backButton.OnTap(ClickClose);
        retryButton.OnTap(RetryInitialStories);
        storyListScrollList.UseCells(() => new ListCard { Margin = new Thickness(0, 12) }, ConfigureCell);
        // Gives the menu the same order as the fields. This raises no event, so nothing loads yet.
        sortFilter.sortingController.Initialize(selectedSortType, sortDirection);
    }

    private bool IsMyBooks => listContentType == ListContentType.MyBooks;

    public Task Initialize(ListContentType contentType)
    {
        (listContentType, listFilterType) = (contentType, TabController.GetTabFilters(contentType)[0]);
        backButton.IsVisible = !IsMyBooks;
        contentTypeTitleTmp.Text = GeneralUtilities.GetContentTypeName(contentType);
        // My Books is reported by its tab, such as "Favorites", and other lists by their kind,
        // such as "TextStory".
        SendListView(IsMyBooks ? listFilterType : contentType);
        SetupTabController();
        return LoadInitialStories();
    }

    public Task Initialize(string tag)
    {
        listContentType = ListContentType.Categories;
        tabController.IsVisible = false;
        SetupDropdownMenu(tag);
        // Called directly because setting up the drop-down only shows the genre in its header and
        // raises no event.
        return CategoryChangeHandler(tag);
    }

    public Task CategoryChangeHandler(string genre)
    {
        category = genre;
        AnalyticsManager.SendAFListViewEvent("Tag List", genre);
        return LoadInitialStories(alwaysPublishedOnly: true);
    }

    public void SetSorting(ListSortType sortType, ListSortDirection direction)
    {
        (selectedSortType, sortDirection) = (sortType, direction);
        LoadInitialStories().Forget();
    }

    public Task ChangeSelectedTab(ListFilterType filter)
    {
        listFilterType = filter;
        SendListView(filter);
        return LoadInitialStories();
    }

    public void ClickClose() => NavigationController.Instance.DestroyStoryList();

    protected override void OnCreated()
    {
        // The event is static, so a handler left on it would keep a closed list in memory and
        // reloading.
        Listen(() => SortingController.OnSortingChange += SetSorting, () => SortingController.OnSortingChange -= SetSorting);
        this.SkipDrawingUnderSecondaryScenes();
    }

    private void SetupTabController()
    {
        tabController.PrepareTabs(listContentType);
        // Both sequences come from GetTabFilters, so pairing by position is right: for MyBooks,
        // tab 0 loads Favorites and tab 1 Read. PrepareTabs must run first, since it replaces the
        // buttons.
        foreach (var (tab, filter) in tabController.Tabs.Zip(TabController.GetTabFilters(listContentType)))
        {
            tab.OnTap(() => ChangeSelectedTab(filter));
        }
    }

    private void SetupDropdownMenu(string genre)
    {
        dropdownMenu.IsVisible = true;
        dropdownMenu.SetupOptions(genre, DropdownOptionData.All, chosen => CategoryChangeHandler(chosen).Forget());
    }

    private void SendListView(Enum view) =>
        AnalyticsManager.SendAFListViewEvent(IsMyBooks ? "My Books List" : "Story List", view.ToString());
}
