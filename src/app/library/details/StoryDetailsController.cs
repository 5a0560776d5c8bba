/*
 * Runs the page of one interactive story, the one LibraryManager holds as viewed when the page is
 * constructed. The item's own data is shown first; then the story, the reader's progress and the
 * chapter rows load in that order, each step building on the one before. PlayEpisode and
 * PurchaseEpisode work on that loaded state, and PlayEpisode hands over to the player through
 * shared managers before it switches scenes. StoryPage does the drawing, while this class decides
 * what it gets.
 */
using Quillnest.StorySystem;

namespace Quillnest.LibrarySystem;

/// <summary>The page of an interactive story, and the only road into the player.</summary>
public sealed class StoryDetailsController : Component
{
    private readonly StoryPage page = new();
    /// <summary>
    /// Read once at construction, so the viewed item has to be set before the page is created.
    /// </summary>
    private readonly LibraryItemBaseData item = LibraryManager.Instance.ViewedLibraryItemBaseData;
    private List<EpisodeListItemController> rows = [];
    /// <summary>
    /// Goes back to false only when the stored checkpoint is refused. After a successful start it
    /// stays set, so neither a second start nor the back button interferes before the player takes
    /// over.
    /// </summary>
    private bool startingEpisode;

    public StoryDetailsController()
    {
        Content = page;
        page.Back.OnTap(ClickClose);
        page.Heart.OnTap(LikeStory);
        // LoadProgress enables the heart once the record is read; until then a tap could toggle a
        // state that is only a guess.
        page.Heart.IsEnabled = false;
    }

    /// <summary>Raised with the story's id once the back end has accepted a like or an unlike.</summary>
    public static event Action<string>? OnFavoriteStatusChange;

    /// <summary>Null while it loads, and when the story cannot be read.</summary>
    public StoryData? CurrentStoryData { get; private set; }

    public UserStoryData CurrentStoryUserData { get; private set; } = new("");

    /// <summary>
    /// Episode numbers below 1 are raised to 1. Nothing happens while a start is under way, while
    /// the page closes or before the story has loaded.
    /// </summary>
    public async Task PlayEpisode(int episodeId)
    {
        if (startingEpisode || page.IsClosing || CurrentStoryData is not { } story) return;
        (startingEpisode, episodeId) = (true, Math.Max(1, episodeId));
        var progress = UserStoryDataManager.Instance;
        if (!await WhileAlive(progress.TakeStoredCheckpoint(item.Id)))
        {
            // Another device played on since the page opened: the rows show where it stands now.
            startingEpisode = false;
            await LoadProgress();
            return;
        }

        // The player's scene comes last, because story, episode and progress must be in place in
        // the managers by then.
        AddressableManager.Instance.SetCurrentStoryAndEpisode(story, episodeId);
        progress.LoadEpisodeData(item.Id, episodeId);
        // Only a story without a started record gets a new one.
        if (!progress.CurrentStoryUserData.IsStarted) await WhileAlive(progress.AddStoryToUserStoryData(item.Id, episodeId));
        progress.UpdateLastPlayedEpisode(item.Id, episodeId);
        StoryPage.SaveAsLastRead(item.Id);
        SceneController.Instance.LoadSceneByIndex(SceneController.Instance.OriginalsSceneIndex);
    }

    public async Task PurchaseEpisode(StoryData story, int episodeId)
    {
        var isCurrent = episodeId == CurrentStoryUserData.LastPlayedEpisode;
        // The purchase call goes in as a delegate, so Buy decides whether and when it runs. When
        // Buy returns false, neither the progress nor the rows are touched.
        var bought = await ChapterPurchase.Buy(item.Title, episodeId, story.EpisodeCost, () =>
            BackendManager.Instance.PurchaseInteractiveChapter(story.StoryId, episodeId, isCurrent));
        if (!bought) return;

        // The maximum keeps the mark from moving back: with 7 stored, buying 5 leaves 7.
        CurrentStoryUserData.LastPurchasedEpisode = Math.Max(CurrentStoryUserData.LastPurchasedEpisode, episodeId);
        // The progress above is updated even if the page has gone in the meantime; only the rows
        // need a living page.
        if (IsDestroyed) return;
        for (var position = 0; position < rows.Count; position++) UpdateEpisodeItem(position);
    }

    public void ResetStoryProgressToEpisode(int episodeId) => UserStoryDataManager.Instance.ResetStoryProgressToEpisode(
        item.Id,
        episodeId,
        onSuccess: () =>
        {
            UpdateEpisodeList();
            AnalyticsManager.Instance.SendEpisodeResetEvent(item.Id, episodeId);
        },
        onFailure: () => Log.Error("Failed to reset story progress"));

    /// <summary>
    /// Fetches the chapters again and builds new rows, whereas UpdateEpisodeItem refreshes a row
    /// that already exists.
    /// </summary>
    public void UpdateEpisodeList() => PrepareEpisodeList().Forget();

    protected override void OnCreated()
    {
        StoryPage.HoldGuardFor(this);
        InitializeStoryDetailsPage().Forget();
    }

    private async Task InitializeStoryDetailsPage()
    {
        PrepareStoryDetails();
        // The story has to be there before LoadProgress, which ends by building rows from it.
        CurrentStoryData = await WhileAlive(BackendManager.Instance.GetStoryData(item.Id));
        await LoadProgress();
    }

    private async Task LoadProgress()
    {
        try
        {
            CurrentStoryUserData = await WhileAlive(UserStoryDataManager.Instance.GetUserStoryData(item.Id));
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error($"Could not read the progress in {item.Id}: {error.Message}");
            page.ShowRows([]);
            return;
        }

        (page.Heart.IsLiked, page.Heart.IsEnabled) = (CurrentStoryUserData.IsLiked, true);
        await PrepareEpisodeList();
    }

    // The heart shows what the device knows until the progress record has come.
    private void PrepareStoryDetails()
    {
        page.ShowStory(item);
        page.Heart.IsLiked = UserDataManager.Instance.CurrentUser.StoryFavoriteStatus(item.Id);
    }

    private async Task PrepareEpisodeList()
    {
        // Without a story the rows stay as they were, which on the first load means none, so the
        // page shows its empty state.
        if (CurrentStoryData is { } story)
        {
            story.Chapters = await WhileAlive(BackendManager.Instance.GetStoryChapterList(item.Id));
            rows = story.Chapters.ConvertAll(episode => new EpisodeListItemController(this, story, episode));
        }

        page.ShowRows(rows);
    }

    private void UpdateEpisodeItem(int position) => rows[position].PrepareChapterListItem();

    private async Task LikeStory()
    {
        var stored = await page.ToggleLike(liked => UserDataManager.Instance.ChangeUserStoryFavoriteStatus(item.Id, liked));
        if (stored) OnFavoriteStatusChange?.Invoke(item.Id);
    }

    private Task ClickClose()
    {
        SoundController.Click();
        // While an episode is starting, the tap still clicks but leaves the page open.
        return startingEpisode ? Task.CompletedTask : page.Close();
    }
}
