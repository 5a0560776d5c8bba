namespace Quillnest.LibrarySystem;

/// <summary>The scene of a text story. It holds the reader's progress while the story's page and the reader take turns.</summary>
public sealed partial class TextStoryManager : Component
{
    private const double SlowLoadSeconds = 0.3;

    private readonly Dictionary<int, Task<bool>> purchases = [];

    public TextStoryManager()
    {
        InitializeComponent();
        UserTextStoryData = new UserTextStoryData(CurrentStory);
    }

    private event Action<int>? OnChapterPurchased;

    public LibraryItemBaseData Story { get; } = LibraryManager.Instance.ViewedLibraryItemBaseData;

    public string CurrentStory => Story.Id;

    /// <summary>The chapter being read or about to be read, from 1.</summary>
    public int CurrentChapter { get; set; }

    public UserTextStoryData UserTextStoryData { get; private set; }

    public TextStoryChapterMetaData? FindChapter(int chapterId) => Story.ChapterMetaDataList.GetValueOrDefault(chapterId);

    public bool Owns(TextStoryChapterMetaData chapter) => chapter.IsFree || UserTextStoryData.LastPurchasedChapter >= chapter.Id;

    /// <summary>Puts the reader in the page's place. When the chapter cannot be had, the page stays.</summary>
    public async Task ReadChapter(int chapterId)
    {
        if (this.FindChild<TextStoryViewController>() is not null || FindChapter(chapterId) is not { } chapter) return;
        var reader = new TextStoryViewController(this);
        screens.Children.Add(reader);
        if (!await reader.PrepareView(chapter))
        {
            reader.Destroy();
            return;
        }

        StoryPage.SaveAsLastRead(CurrentStory);
        this.FindChild<TextStoryDetailsController>()?.Destroy();
    }

    /// <summary>
    /// Takes the positions as the database holds them now, since another device may have read on while the page was open.
    /// Without an answer, the reader opens where the page last knew.
    /// </summary>
    public async Task TakeStoredPositions()
    {
        if (await GetUserTextStoryData(CurrentStory) is not { } fresh) return;
        UserTextStoryData.TakePositions(fresh);
        ReadingJournal.Recover(UserTextStoryData);
    }

    public void ReturnToTextStoryDetailsView(TextStoryViewController reader)
    {
        reader.Destroy();
        if (this.FindChild<TextStoryDetailsController>() is not null) return;
        backdrop.IsVisible = true;
        ShowPage();
    }

    public void UncoverMainMenu() => backdrop.IsVisible = false;

    /// <summary>Gives a screen, while it lives, the number of each chapter that has just been bought.</summary>
    public void FollowPurchases(Component screen, Action<int> onPurchased) =>
        screen.Listen(() => OnChapterPurchased += onPurchased, () => OnChapterPurchased -= onPurchased);

    /// <summary>Several controls offer the same chapter, so a second request joins the purchase under way.</summary>
    public Task<bool> PurchaseChapter(int chapterId) =>
        purchases.GetValueOrDefault(chapterId) is { IsCompleted: false } running
            ? running
            : purchases[chapterId] = PurchaseChapterAsync(chapterId);

    public async Task<bool> UnlockNextChapterAsync(int finishedChapter)
    {
        var unlock = new Fields { ["LastUnlockedChapter"] = finishedChapter + 1 };
        if (!await CloudServicesManager.Db.Merge(ReadingJournal.ProgressPath(CurrentStory), unlock).Succeeds()) return false;

        // Coming to the end twice before the first write is answered still unlocks one chapter.
        if (UserTextStoryData.LastUnlockedChapter == finishedChapter) UserTextStoryData.UnlockNextChapter();
        return true;
    }

    protected override void OnCreated()
    {
        StoryPage.HoldGuardFor(this);
        Open().Forget();
    }

    private static async Task<UserTextStoryData?> GetUserTextStoryData(string storyId)
    {
        try
        {
            var document = await CloudServicesManager.Db.Get(ReadingJournal.ProgressPath(storyId));
            return new UserTextStoryData(document.Fields, storyId);
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Error($"Could not read the progress in {storyId}: {error.Message}");
            return null;
        }
    }

    private async Task Open()
    {
        var slowLoad = StartRoutine(async routine =>
        {
            await WaitRealtime(SlowLoadSeconds, routine);
            loading.IsVisible = true;
        });
        if (await WhileAlive(GetUserTextStoryData(CurrentStory)) is not { } record)
        {
            Prompts.Failure("Hikâye açılamadı. Lütfen tekrar dene.", "Bir hata oluştu");
            NavigationController.Instance.UnloadSecondaryScene();
            return;
        }

        slowLoad.Stop();
        (UserTextStoryData, CurrentChapter, loading.IsVisible) = (record, record.LastUnlockedChapter, false);
        ReadingJournal.Recover(record);
        ShowPage();
    }

    private void ShowPage() => screens.Children.Add(new TextStoryDetailsController(this));

    private async Task<bool> PurchaseChapterAsync(int chapterId)
    {
        var bought = await ChapterPurchase.Buy(Story.Title, chapterId, Story.EpisodeCost, () =>
            BackendManager.Instance.PurchaseTextStoryChapter(CurrentStory, chapterId));
        if (!bought) return false;

        if (chapterId > UserTextStoryData.LastPurchasedChapter) UserTextStoryData.PurchaseNextChapter(chapterId);
        OnChapterPurchased?.Invoke(chapterId);
        return true;
    }
}
