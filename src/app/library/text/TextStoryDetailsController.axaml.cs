/*
 * Presents a story with a row for each chapter and one main button for the last unlocked chapter.
 * On creation it shows the story at once, then PrepareChapters fetches the chapters into Story,
 * builds the rows from them and sets the button. Reading and buying go through the manager, which
 * holds the progress. A finished purchase comes back as an event, upon which HandleChapterPurchase
 * prepares the rows and the button afresh.
 */
namespace Quillnest.LibrarySystem;

/// <summary>The page of a text story: its description, its chapters and the button that reads on.</summary>
public sealed partial class TextStoryDetailsController : ContentController
{
    private readonly TextStoryManager manager;

    public TextStoryDetailsController(TextStoryManager manager)
    {
        this.manager = manager;
        InitializeComponent();
        page.Back.OnTap(CloseDetails);
        page.Heart.OnTap(FavoriteButtonClicked);
    }

    /// <summary>Raised with the story's id once the back end has accepted a like or an unlike.</summary>
    public static event Action<string>? OnFavoriteStatusChange;

    public List<TextStoryChapterController> ChapterControllers { get; } = [];

    private LibraryItemBaseData Story => manager.Story;

    private UserTextStoryData Progress => manager.UserTextStoryData;

    public override void EnableTab(int tabIndex)
    {
        if (tabIndex == 0) OpenDescriptionTab();
        else OpenChaptersTab();
    }

    protected override void OnCreated()
    {
        manager.FollowPurchases(this, HandleChapterPurchase);
        PrepareTextStoryDetails();
    }

    private void OpenDescriptionTab() => (page.Description.IsVisible, page.Chapters.IsVisible) = (true, false);

    private void OpenChaptersTab() => (page.Description.IsVisible, page.Chapters.IsVisible) = (false, true);

    private void PrepareTextStoryDetails()
    {
        page.ShowStory(Story);
        page.Heart.IsLiked = UserDataManager.Instance.CurrentUser.TextStoryFavoriteStatus(Story.Id);
        PrepareChapters().Forget();
    }

    private async Task PrepareChapters()
    {
        // GetChapters logs a cloud or format error instead of passing it on, so the steps below
        // then work with the chapters Story already held.
        await WhileAlive(GetChapters());
        var chapters = Story.ChapterMetaDataList.Values;
        chapterCount.Text = chapters.Count.ToText();

        // The record counts chapter 1 as bought from the start, which says nothing of where the free chapters end.
        if (Progress.LastPurchasedChapter == 1 && chapters.FirstOrDefault(chapter => !manager.Owns(chapter)) is { } firstPaid)
        {
            // With chapters 1 to 3 free and 4 the first paid one, this becomes 3, and IsNextToBuy
            // then holds for chapter 4. It is set before the rows are made, because they read it
            // when they prepare themselves.
            Progress.ActualLastPurchasedChapter = firstPaid.Id - 1;
        }

        ChapterControllers.AddRange(chapters.Select(chapter => new TextStoryChapterController(manager, chapter)));
        page.ShowRows(ChapterControllers);
        PrepareMainButton();
    }

    private async Task GetChapters()
    {
        var query = BackendManager.VisibleChapters(Story.Id);
        try
        {
            // Select runs only when ToDictionary below draws on it, still inside the try, so a
            // FormatException from a document leaves the old dictionary in place.
            var chapters = (await query.Get()).Select(chapter => new TextStoryChapterMetaData(chapter.Fields, chapter.Id));

            // A document that is not named by a number has no place in the reading order.
            Story.ChapterMetaDataList = new(chapters.Where(c => c.Id > 0).DistinctBy(c => c.Id).ToDictionary(c => c.Id));
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error("GetStoryChapterList() encountered an error: " + error.Message);
        }
    }

    private void PrepareMainButton()
    {
        var chapter = manager.FindChapter(Progress.LastUnlockedChapter);
        // The footer is hidden when the last unlocked chapter is not among the story's chapters,
        // as when the fetch failed and none were held.
        footer.IsVisible = chapter is not null;
        if (chapter is null) return;

        var number = chapter.Id.ToText();
        // Progress is indexed from 0, so index 0 is chapter 1; reading has not begun there while
        // it is 0.
        if (chapter is { Id: 1, IsFree: true } && Progress.GetTextStoryChapterProgress(0) == 0)
        {
            mainButton.OfferReading("Hemen Oku", ContinueReading);
        }
        else if (manager.Owns(chapter) || Story.EpisodeCost <= 0)
        {
            // A story without an episode cost offers reading even for a chapter that is not owned.
            mainButton.OfferReading($"Okumaya Devam Et: <color=#431212><u>{number}. Bölüm</u></color>", ContinueReading);
        }
        else
        {
            mainButton.OfferPurchase($"{number}. Bölümü Satın Al", Story.EpisodeCost, PurchaseNextChapter);
        }
    }

    private Task ContinueReading() => page.IsClosing ? Task.CompletedTask : manager.ReadChapter(Progress.LastUnlockedChapter);

    private async Task PurchaseNextChapter()
    {
        var chapterId = Progress.LastUnlockedChapter;
        if (!await WhileAlive(manager.PurchaseChapter(chapterId))) return;
        // The purchase event has prepared the rows before this resumes, so the padlock is set last
        // and is not overwritten. After chapter 5 is bought here, row 6 shows it unless chapter 6
        // can already be read.
        ChapterControllers.Find(row => row.ChapterId == chapterId + 1 && !row.CanBeRead)?.PrepareForLocked();
    }

    private void HandleChapterPurchase(int chapterId)
    {
        ChapterControllers.ForEach(row => row.PrepareChapter());
        PrepareMainButton();
    }

    private async Task FavoriteButtonClicked()
    {
        var stored = await page.ToggleLike(liked => UserDataManager.Instance.ChangeUserTextStoryFavoriteStatus(Story.Id, liked));
        if (stored) OnFavoriteStatusChange?.Invoke(Story.Id);
    }

    private Task CloseDetails()
    {
        manager.UncoverMainMenu();
        return page.Close();
    }
}
