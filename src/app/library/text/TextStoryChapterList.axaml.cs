/*
 * Lets the reader pick another chapter from a panel over the text. On start it fills the list
 * around the current chapter and slides in; a tapped row calls ReadChapter, which has the reader
 * load the chapter and closes the panel only if that worked. Closing sets inTransition for good,
 * since the list destroys itself once it has slid out.
 */
namespace Quillnest.LibrarySystem;

/// <summary>The list of chapters that slides in over the reader, in the reader's own mode.</summary>
public sealed partial class TextStoryChapterList : Component
{
    private const double SlideSeconds = 0.5;

    private readonly TextStoryManager manager;
    private readonly TextStoryViewController reader;
    private bool inTransition;

    public TextStoryChapterList(TextStoryManager manager, TextStoryViewController reader)
    {
        (this.manager, this.reader) = (manager, reader);
        InitializeComponent();
        closeButton.OnTap(CloseChapterList);
        closePanel.PointerReleased += (_, _) => CloseChapterList().Forget();
    }

    public async Task ReadChapter(int chapterId)
    {
        // A tap during the slide out is ignored, as is an id the story does not hold.
        if (inTransition || manager.FindChapter(chapterId) is not { } chapter) return;
        if (!await WhileAlive(reader.PrepareView(chapter))) return;
        // PrepareView has moved CurrentChapter by now, so the rows are redrawn to mark the new
        // one.
        collectionView.Refresh();
        await CloseChapterList();
    }

    protected override void OnStarted()
    {
        manager.FollowPurchases(this, HandleChapterPurchase);
        PrepareList();
        SlideInChapterList();
    }

    private void PrepareList()
    {
        var story = manager.Story;
        GeneralUtilities.LoadRemoteImage(story.CoverUrl, posterThumbnail).Forget();
        (titleLabel.Text, writerLabel.Text) = (story.Title, story.WriterName);

        var chapters = story.ChapterMetaDataList.Values.ToList();
        collectionView.UseCells(
            () => new TextStoryChapterListItem(manager, this) { Margin = new Thickness(0, 12) },
            (row, index) => row.PrepareListItem(chapters[index]));
        collectionView.TotalCount = chapters.Count;
        // Refill gets a position, not an id: with chapters 1, 2 and 4, chapter 4 is at index 2.
        collectionView.Refill(chapters.FindIndex(chapter => chapter.Id == manager.CurrentChapter));
    }

    private void HandleChapterPurchase(int chapterId) => collectionView.Refresh();

    private async Task CloseChapterList()
    {
        if (inTransition) return;
        inTransition = true;
        await SlideOutChapterList();
        Destroy();
    }

    private void SlideInChapterList()
    {
        // The panel starts one width to the left of its resting place at 0.
        chapterListPanel.LocalX = -chapterListPanel.Width;
        Tweens.MoveX(chapterListPanel, 0, SlideSeconds);
        Tweens.Fade(closePanel, 1, SlideSeconds);
    }

    private Task<bool> SlideOutChapterList() => Tween.Join(
        Tweens.MoveX(chapterListPanel, -chapterListPanel.Width, SlideSeconds),
        Tweens.Fade(closePanel, 0, SlideSeconds));
}
