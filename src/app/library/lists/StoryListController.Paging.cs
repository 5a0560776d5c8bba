using Material.Icons;

namespace Quillnest.LibrarySystem;

// Loads pages as the reader scrolls and puts them on screen.
public sealed partial class StoryListController
{
    private const int PlaceholderCount = 10;
    private const int RowsAhead = 4;

    private StoryPages pages = new();
    private List<LibraryItemBaseData> filteredStoryList = [];
    private bool loadingStories;
    private bool publishedOnly;

    /// <summary>Every story loaded so far, in the order of the query.</summary>
    public IReadOnlyList<LibraryItemBaseData> AllStoryList => pages.Stories;

    private bool MoreStoriesToLoad => pages.HasMore && !NothingLeftToFind();

    private async Task LoadInitialStories(bool alwaysPublishedOnly = false)
    {
        (pages, publishedOnly) = (new StoryPages(), alwaysPublishedOnly);
        ConfigureCollectionView([.. Enumerable.Repeat(new LibraryItemBaseData(), PlaceholderCount)]);
        var loaded = await LoadUntil(StoryPages.PageSize, alwaysPublishedOnly);
        ConfigureCollectionView(FilterStories());
        if (filteredStoryList.Count == 0) ShowEmptyState(loaded);
    }

    // The same first page again, for a list whose first page failed.
    private Task RetryInitialStories()
    {
        SoundController.Click();
        return LoadInitialStories(publishedOnly);
    }

    private async Task LoadMoreStories()
    {
        // Refreshing after a failure would ask again at once, and without end.
        if (!await LoadUntil(filteredStoryList.Count + StoryPages.PageSize, alwaysPublishedOnly: false)) return;
        filteredStoryList = FilterStories();
        storyListScrollList.TotalCount = filteredStoryList.Count;
        storyListScrollList.Refresh();
    }

    /// <summary>
    /// Pages on until the tab has that many stories or none is left. Ends the routine when the list has started afresh.
    /// </summary>
    /// <returns>False when a request failed.</returns>
    private async Task<bool> LoadUntil(int wanted, bool alwaysPublishedOnly)
    {
        var (mine, succeeded) = (pages, true);
        loadingStories = true;
        while (succeeded && MoreStoriesToLoad && FilterStories().Count < wanted)
        {
            var query = GameManager.Instance.TestMode && !alwaysPublishedOnly ? GetStoriesTesting() : GetStories();
            succeeded = await WhileAlive(mine.LoadNext(query));
            if (mine != pages) throw new OperationCanceledException();
        }

        loadingStories = false;
        return succeeded;
    }

    private void ConfigureCollectionView(List<LibraryItemBaseData> stories)
    {
        (filteredStoryList, emptyState.IsVisible, retryButton.IsVisible) = (stories, false, false);
        storyListScrollList.TotalCount = stories.Count;
        storyListScrollList.Refill();
    }

    private void ConfigureCell(LibraryItemController cell, int index)
    {
        cell.SetLibraryItemData(filteredStoryList[index]);
        var nearTheEnd = filteredStoryList.Count >= StoryPages.PageSize && index >= filteredStoryList.Count - RowsAhead;
        if (nearTheEnd && !loadingStories && MoreStoriesToLoad) LoadMoreStories().Forget();
    }

    private void ShowEmptyState(bool loaded)
    {
        (var icon, emptyState.Title, emptyState.Hint) = listFilterType switch
        {
            _ when !loaded => (MaterialIconKind.CloudOffOutline, "Liste yüklenemedi", "Bağlantını kontrol edip tekrar dene."),
            ListFilterType.Favorites =>
                (MaterialIconKind.HeartOutline, "Henüz favorin yok",
                    "Sevdiğin hikâyelerin kalbine dokun, hepsi burada toplansın."),
            ListFilterType.Read =>
                (MaterialIconKind.BookOpenPageVariantOutline, "Henüz bir şey okumadın", "Başladığın hikâyeler burada görünecek."),
            _ => (MaterialIconKind.Bookshelf, "Bu raf şimdilik boş", "Yeni hikâyeler geldikçe burada göreceksin."),
        };
        Glyph.SetKind(emptyState, icon);
        (emptyState.IsVisible, retryButton.IsVisible) = (true, !loaded);
    }
}
