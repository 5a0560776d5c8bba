/*
 * Names the choices that define a story list: which stories it holds, how they are sorted and
 * which tab filters them.
 */
namespace Quillnest.LibrarySystem;

public partial class StoryListController
{
    public enum ListContentType
    {
        TextStory,
        InteractiveTextStory,
        VisualStory,
        InteractiveVisualStory,
        RecentlyUpdated,
        RecentlyAdded,
        ContinueReading,
        PopularStories,
        MyBooks,
        Categories,
    }

    /// <summary>A member's name is the catalogue field that it sorts by.</summary>
    public enum ListSortType
    {
        viewCount,
        publishedAt,
        updatedAt,
        title,
        favCount,
    }

    public enum ListSortDirection
    {
        Ascending,
        Descending,
    }

    /// <summary>
    /// For kinds other than MyBooks, TabController makes one tab per value in this order, and the
    /// first value is the starting filter.
    /// </summary>
    public enum ListFilterType
    {
        All,
        Favorites,
        Read,
    }
}
