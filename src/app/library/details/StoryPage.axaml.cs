namespace Quillnest.LibrarySystem;

/// <summary>What the pages of both kinds of story share: the sliding panel, its header, the heart and the list of rows.</summary>
public sealed partial class StoryPage : Component
{
    private const double SlideSeconds = 0.75;
    private const double BarFadeStart = 300;
    private const double BarFadeLength = 120;

    public StoryPage()
    {
        InitializeComponent();
        Back.Track(new BackButton());
        scroll.Scrolled += FadeBar;
    }

    /// <summary>Tabs that choose between <see cref="Description"/> and <see cref="Chapters"/>. Without any, both show.</summary>
    public object? Tabs
    {
        get => tabs.Content;
        set => (tabs.Content, tabs.IsVisible, chaptersHeading.IsVisible, Chapters.IsVisible) = (value, true, false, false);
    }

    /// <summary>Stays in reach below the scrolling part.</summary>
    public object? Footer { get => footer.Content; set => footer.Content = value; }

    public bool IsClosing { get; private set; }

    /// <summary>Keeps the cards from opening a second page for as long as the scene lives, however it ends.</summary>
    public static void HoldGuardFor(Component scene)
    {
        var library = LibraryManager.Instance;
        scene.Listen(() => library.libraryItemDetailsOpen = true, () => library.libraryItemDetailsOpen = false);
    }

    /// <summary>Makes a story the one that the home offers to continue.</summary>
    public static void SaveAsLastRead(string storyId)
    {
        var users = UserDataManager.Instance;
        CloudServicesManager.Db.Merge(users.UserPath, new() { ["LastReadStoryID"] = storyId }).Succeeds().Forget();
        users.CurrentUser.ChangeLastReadStoryID(storyId);
    }

    public void ShowStory(LibraryItemBaseData story)
    {
        GeneralUtilities.LoadRemoteImage(story.CoverUrl, poster).Forget();
        GeneralUtilities.LoadRemoteImage(story.CoverUrl, banner).Forget();
        titleLabel.Text = barTitle.Text = story.Title;
        (writerLabel.Text, Description.Text) = (story.WriterName, story.Description);
        firstTag.SetupTag(story.Tags.ElementAtOrDefault(0));
        secondTag.SetupTag(story.Tags.ElementAtOrDefault(1));
    }

    public void ShowRows(IEnumerable<ChapterRow> chapterRows)
    {
        rows.Children.Clear();
        rows.Children.AddRange(chapterRows);
        (loading.IsVisible, empty.IsVisible) = (false, rows.Children.Count == 0);
    }

    /// <summary>Flips the heart at once, and back unless the change could be stored.</summary>
    public async Task<bool> ToggleLike(Func<bool, Task<bool>> store)
    {
        Heart.IsLiked = !Heart.IsLiked;
        if (await store(Heart.IsLiked)) return true;
        Heart.IsLiked = !Heart.IsLiked;
        return false;
    }

    public async Task Close()
    {
        if (IsClosing) return;
        (IsClosing, slidingPanel.IsHitTestVisible) = (true, false);
        await SlidePanelDown();
        NavigationController.Instance.UnloadSecondaryScene();
    }

    protected override void OnStarted() => SlidePanelUp();

    private void SlidePanelUp() => Tweens.SlideUp(slidingPanel, SlideSeconds);

    private async Task SlidePanelDown()
    {
        NavigationController.Instance.InvokeOnSecondarySceneWillUnload();
        await Tweens.SlideDown(slidingPanel, SlideSeconds);
    }

    private void FadeBar()
    {
        bar.Opacity = Math.Clamp((scroll.Offset - BarFadeStart) / BarFadeLength, 0, 1);
        bar.IsVisible = bar.Opacity > 0;
    }
}
