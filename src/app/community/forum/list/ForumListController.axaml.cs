/*
 * Lists the story forums by latest update, with a second tab for the user's favourites. Both tabs
 * share one recycling list that draws from Rows, and ShowRows brings the favourites, the row count
 * and the notices for an empty list up to date after a change of tab or data. OnStarted puts up
 * placeholder rows, then FetchStoryForums replaces them, and a pull past the top runs that read
 * again.
 */
namespace Quillnest.ForumSystem;

/// <summary>The Forum tab: every story's forum, the most recently active first, or only the favourite ones.</summary>
public sealed partial class ForumListController : ContentController
{
    private const int PlaceholderCount = 10;
    private const int AllTab = 0;
    private const int FavoritesTab = 1;

    private int tab;
    private bool loading;
    private bool failed;

    public ForumListController()
    {
        InitializeComponent();
        scrollList.UseCells(() => new ForumListItem(), (row, index) => row.Prepare(Rows[index]));
        scrollList.Scrolled += CheckRefreshCondition;
    }

    public List<StoryForumData> StoryForumDataList { get; private set; } = [];

    /// <summary>The favourites as they were when their tab was selected, so that a row does not vanish under its heart.</summary>
    public List<StoryForumData> FavStoryForumDataList { get; private set; } = [];

    private List<StoryForumData> Rows => tab == FavoritesTab ? FavStoryForumDataList : StoryForumDataList;

    public override void EnableTab(int tabIndex)
    {
        if (tabIndex is not (AllTab or FavoritesTab)) return;
        tab = tabIndex;
        ShowRows(fromTop: tab == AllTab);
    }

    public void CheckRefreshCondition()
    {
        // Scrolled can fire many times during one pull, so the loading flag keeps a second read
        // from starting.
        if (loading || scrollList.Overscroll >= -PostListController.RefreshPullHeight) return;
        Log.Info("REFRESHING");
        FetchStoryForums().Forget();
    }

    protected override void OnStarted()
    {
        // The ten rows repeat one empty entry. It has no StoryId, so its row ignores taps and it
        // is not counted among the favourites.
        StoryForumDataList = [.. Enumerable.Repeat(new StoryForumData(), PlaceholderCount)];
        ShowRows(fromTop: true);
        FetchStoryForums().Forget();
    }

    private async Task FetchStoryForums()
    {
        loading = true;
        var forums = CloudServicesManager.Db.From(ForumPaths.Forums).OrderBy("UpdatedAt", descending: true);
        // The list is assigned after the read and the conversion have succeeded, so a failure
        // leaves the earlier rows in place.
        failed = !await WhileAlive(ForumReads.Attempt(async () =>
            StoryForumDataList = (await forums.Get()).ConvertAll(forum => new StoryForumData(forum.Fields))));
        if (failed)
        {
            Log.Error("Failed to fetch story forums");
            // After a failed first read this removes the placeholders; after a failed refresh the
            // forums read earlier stay, since they have an id.
            StoryForumDataList.RemoveAll(forum => forum.StoryId is null);
        }

        // Cleared before ShowRows, which shows no notice while a read is running.
        loading = false;
        ShowRows(fromTop: true);
    }

    private void ShowRows(bool fromTop)
    {
        var favorites = UserDataManager.Instance.CurrentUser.FavoriteForums;
        FavStoryForumDataList = StoryForumDataList.FindAll(forum => forum.StoryId is { } id && favorites.Contains(id));
        scrollList.TotalCount = Rows.Count;
        if (fromTop) scrollList.Refill();
        else scrollList.Refresh();

        // The unreachable notice needs a failed read and no forums at all. If a refresh fails but
        // older forums remain, an empty favourites tab still says that there are no favourites.
        var empty = Rows.Count > 0 || loading ? null
            : failed && StoryForumDataList.Count == 0 ? unreachable
            : tab == FavoritesTab ? noFavorites : noForums;
        foreach (var state in new[] { noForums, noFavorites, unreachable }) state.IsVisible = state == empty;
    }
}
