/*
 * Drives the reading screen. PrepareView loads a chapter, whether the manager opens the reader,
 * the chapter list picks one or the end of the text leads on. It flushes the journal, takes the
 * stored positions and only then puts the chapter on screen through ConfigureCollectionView, which
 * scrolls to the place reached. From there scrolling calls FollowScroll, which journals the place,
 * and FlushJournal runs when the list opens or the screen is disabled, paused or quit. Of
 * overlapping PrepareView calls, the latest wins.
 */
using Avalonia.Automation;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Styling;
using Material.Icons;

namespace Quillnest.LibrarySystem;

/// <summary>The reader: one chapter at a time as a scrolling list of paragraphs, in a dark or light mode of its own.</summary>
public sealed partial class TextStoryViewController : Component
{
    /// <summary>Two lines stay in view across a page key.</summary>
    private const double PageOverlap = 144;

    private readonly TextStoryManager manager;
    private List<string> paragraphs = [];
    private int requests;

    public TextStoryViewController(TextStoryManager manager)
    {
        this.manager = manager;
        InitializeComponent();
        closeButton.OnTap(CloseButtonPressed);
        chapterListButton.OnTap(OpenChapterList);
        darkLightModeButton.OnTap(SwitchColorMode);
        collectionView.UseCells(() => new TextStoryViewCell(), FillCell);
        collectionView.Scrolled += FollowScroll;
        // A new size changes what is in view without a scroll, so the place, the bar and the end
        // are worked out again just before the draw.
        collectionView.SizeChanged += (_, _) => Stage.Current.Loop.BeforeDraw(FollowScroll);
        (storyTitleLabel.Text, chapterListButton.IsEnabled) = (Story.Title, false);
    }

    private static ClientSettings Settings => ClientSettingsManager.Instance.ClientSettings;

    private LibraryItemBaseData Story => manager.Story;

    private UserTextStoryData Progress => manager.UserTextStoryData;

    /// <summary>Shows a chapter from the paragraph last reached in it.</summary>
    /// <returns>False, with nothing changed, when its file cannot be had or another chapter was asked for meanwhile.</returns>
    public async Task<bool> PrepareView(TextStoryChapterMetaData chapter)
    {
        // Each call keeps its own number. If chapter 4 is asked for as request 2 while request 1
        // still loads chapter 3, the first finds 2 here and gives up, leaving the loading sign to
        // the second.
        var request = ++requests;
        loading.IsVisible = true;
        var loaded = await WhileAlive(chapter.GetParagraphList());
        if (request != requests) return false;
        if (loaded is not null)
        {
            // TakeStoredPositions replaces the positions held in memory, so the place in the
            // chapter being left is flushed first.
            FlushJournal();
            await WhileAlive(manager.TakeStoredPositions());
            // The second wait leaves time for another request, so the number is checked again.
            if (request != requests) return false;
        }

        loading.IsVisible = false;
        if (loaded is null)
        {
            Prompts.Failure("Bölüm açılamadı. Lütfen tekrar dene.", "Bir hata oluştu");
            return false;
        }

        (manager.CurrentChapter, paragraphs) = (chapter.Id, loaded);
        chapterLabel.Text = openingTitle.Text = chapter.ChapterTitle;
        (openingNumber.Text, chapterListButton.IsEnabled) = ($"{chapter.Id.ToText()}. BÖLÜM", true);
        // This reads CurrentChapter and paragraphs, and the FollowScroll it ends with does nothing
        // until chapterListButton is enabled, so all three are set above.
        ConfigureCollectionView();

        SaveChapterParagraphCount(chapter, loaded.Count);
        AnalyticsManager.SendAFContentViewEvent(Story.Id, Story.Title, Story.Type.ToString(), Story.Tags.FirstOrDefault(""));
        BackendManager.Instance.AddStoryToReadStories(Story.Id);
        BackendManager.IncrementViewCount(Story.Id);
        return true;
    }

    protected override void OnCreated()
    {
        manager.FollowPurchases(this, HandleChapterPurchase);
        // The reader opens in the app's theme and writes that to the setting, replacing the mode
        // last chosen in the reader.
        SetCurrentColorMode(dark: ThemeManager.Instance.currentTheme == ThemeManager.CurrentTheme.Dark);
    }

    // On the window, because the keys must scroll whichever control has the focus, or none.
    protected override void OnStarted()
    {
        if (TopLevel.GetTopLevel(this) is not { } window) return;
        // A tunnelling handler on the window sees the key before the focused control, which might
        // otherwise use the arrows itself.
        Listen(
            () => window.AddHandler(KeyDownEvent, ScrollByKey, RoutingStrategies.Tunnel),
            () => window.RemoveHandler(KeyDownEvent, ScrollByKey));
    }

    protected override void OnDisabled() => FlushJournal();

    protected override void OnPaused() => FlushJournal();

    protected override void OnQuit() => FlushJournal();

    private void FlushJournal() => ReadingJournal.RetrieveAndUpdateTextStoryProgress(Progress);

    private void CloseButtonPressed() => manager.ReturnToTextStoryDetailsView(this);

    private void OpenChapterList()
    {
        if (this.FindChild<TextStoryChapterList>() is not null) return;
        FlushJournal();
        // Stops a scroll still under way, so the text does not run on beneath the list.
        collectionView.StopMotion();
        layers.Children.Add(new TextStoryChapterList(manager, this));
    }

    private void SwitchColorMode() => SetCurrentColorMode(!Settings.TextStoryDarkMode);

    private void SetCurrentColorMode(bool dark)
    {
        Settings.ChangeTextStoryDarkMode(dark);
        colorMode.RequestedThemeVariant = dark ? ThemeVariant.Dark : ThemeVariant.Light;
        // The glyph and the name tell the mode that a tap leads to, not the present one.
        Glyph.SetKind(darkLightModeButton, dark ? MaterialIconKind.WhiteBalanceSunny : MaterialIconKind.WeatherNight);
        AutomationProperties.SetName(darkLightModeButton, dark ? "Açık görünüm" : "Koyu görünüm");
    }

    private void ScrollByKey(object? sender, KeyEventArgs key)
    {
        // In a list 800 high, a page key moves the text by 656.
        var page = collectionView.Bounds.Height - PageOverlap;
        var distance = key.Key switch
        {
            Key.Down => Scroller.WheelNotch,
            Key.Up => -Scroller.WheelNotch,
            Key.PageDown => page,
            Key.PageUp => -page,
            _ => 0,
        };
        // Other keys, and all keys while a modal covers the reader, pass on unhandled.
        if (distance == 0 || Modal.IsCovered(this)) return;
        collectionView.ScrollBy(distance);
        key.Handled = true;
    }

    private void SaveChapterParagraphCount(TextStoryChapterMetaData chapter, int count)
    {
        // 1 is also what a chapter says that was never counted.
        if (chapter.ParagraphCount == count && count != 1) return;
        // Set in memory at once, where the rows' ReadFraction finds it; the write below is not
        // awaited, so it does not hold up the chapter.
        chapter.ParagraphCount = count;
        var path = $"{Paths.Chapters(Story.Id)}/{chapter.Id.ToText()}";
        CloudServicesManager.Db.Update(path, new() { ["paragraphCount"] = count }).Succeeds().Forget();
    }
}
