/*
 * Builds the database query from content type, category and sort order, and narrows the loaded
 * stories to the chosen tab on the device. The tab is never part of the query: FilterStories
 * matches loaded stories against the reader's id lists, and the paging code loads on until enough
 * match. NothingLeftToFind tells it when further pages cannot add anything.
 */
namespace Quillnest.LibrarySystem;

// Which stories a list asks for, and which of them its tab shows.
public sealed partial class StoryListController
{
    /// <summary>
    /// The enum member's name is itself the field to order by, so renaming a member changes the
    /// query.
    /// </summary>
    private string SelectedSortTypeString => selectedSortType.ToString();

    private string ListContentTypeString => listContentType switch
    {
        ListContentType.InteractiveTextStory => "interactiveText",
        ListContentType.VisualStory => "visual",
        ListContentType.InteractiveVisualStory => "interactive",
        _ => "text",
    };

    /// <summary>The spellings under which the catalogue may hold a genre; none for an unknown one.</summary>
    public static string[] GetTagVariations(string genre) => genre switch
    {
        "Dram" => ["Dram", "dram"],
        "Gençlik" => ["Gençlik", "gençlik", "genclik", "Genclik", "Youth", "youth"],
        "Romantik" => ["Romantik", "romantik", "Romance", "romance"],
        "Bilim Kurgu" =>
        [
            "Bilim Kurgu", "bilim kurgu", "Bilim kurgu", "Sci-Fi", "sci-fi", "Sci-fi",
            "Science Fiction", "science fiction", "Science fiction",
        ],
        "Fantastik" => ["Fantastik", "fantastik", "Fantasy", "fantasy"],
        "Macera" => ["Macera", "macera", "Adventure", "adventure"],
        _ => [],
    };

    private Query GetStories() => GetStoriesTesting().Where("isPublished", true);

    /// <summary>
    /// Leaves out the published condition, which GetStories adds on top; paging uses it directly
    /// only in test mode.
    /// </summary>
    private Query GetStoriesTesting()
    {
        var stories = CloudServicesManager.Db.From(Paths.Stories)
            .OrderBy(SelectedSortTypeString, sortDirection == ListSortDirection.Descending);
        return listContentType switch
        {
            ListContentType.MyBooks => stories,
            ListContentType.Categories => stories.WhereContainsAny("tags", GetTagVariations(category)),
            _ => stories.Where("type", ListContentTypeString),
        };
    }

    /// <summary>The reader's id lists that the tab shows, one after the other; null for the tab that shows everything.</summary>
    private List<string>[]? ReadersLists()
    {
        var user = UserDataManager.Instance.CurrentUser;
        // The order of the arms matters: past the first two only the favorites are left, and the
        // content type picks their list. A type without favorites gets an empty array, which shows
        // nothing, unlike null, which shows everything.
        return (listFilterType, listContentType) switch
        {
            (ListFilterType.All, _) => null,
            (ListFilterType.Read, _) => [user.ReadStories],
            (_, ListContentType.MyBooks) => [user.FavoriteTextStories, user.FavoriteStories],
            (_, ListContentType.InteractiveVisualStory) => [user.FavoriteStories],
            (_, ListContentType.TextStory) => [user.FavoriteTextStories],
            _ => [],
        };
    }

    /// <summary>
    /// Within each id list the stories keep the order of the query, not that of the ids: with A, B,
    /// C loaded and the ids C, A, the tab shows A, C. Ids that are not loaded yet are left out.
    /// </summary>
    private List<LibraryItemBaseData> FilterStories() => ReadersLists() is { } lists
        ? [.. lists.SelectMany(ids => AllStoryList.IntersectBy(ids, story => story.Id))]
        : [.. AllStoryList];

    private bool NothingLeftToFind()
    {
        // A category stops early only when its genre has no known spelling, whatever the tab.
        if (listContentType == ListContentType.Categories) return GetTagVariations(category) is [];
        // True once every listed id is loaded, and at once for empty lists. An id that no page
        // brings keeps this false, so paging then runs to the last page. Null, the tab for
        // everything, gives false.
        return ReadersLists()?.All(ids => !ids.Except(AllStoryList.Select(story => story.Id)).Any()) ?? false;
    }
}
