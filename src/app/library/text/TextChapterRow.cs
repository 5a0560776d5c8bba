namespace Quillnest.LibrarySystem;

/// <summary>The states of a text chapter's row, on the story's page and in the reader's list alike.</summary>
public abstract class TextChapterRow : ChapterRow
{
    /// <summary>A chapter counts as read this many paragraphs before its end.</summary>
    private const int ClosingParagraphs = 3;

    protected TextChapterRow(TextStoryManager manager) : base("Oku", "Tekrar oku")
    {
        Manager = manager;
        View.ReadButton.OnTap(ReadChapter);
        View.ReplayButton.OnTap(ReadChapter);
    }

    /// <summary>The chapter is free or bought.</summary>
    public bool CanBeRead { get; private set; }

    protected TextStoryManager Manager { get; }

    protected bool IsFinished => ChapterId < Progress.LastUnlockedChapter;

    protected bool IsUnlocked => CanBeRead || ChapterId == Progress.LastUnlockedChapter;

    private UserTextStoryData Progress => Manager.UserTextStoryData;

    private bool IsNextToBuy =>
        ChapterId == Progress.ActualLastPurchasedChapter + 1 || ChapterId == Progress.LastPurchasedChapter + 1;

    /// <summary>How full a chapter's bar is; 0 hides it. A count of 1 is that of a chapter that was never counted.</summary>
    public static double ReadFraction(int paragraph, int paragraphCount)
    {
        if (paragraphCount == 1 || paragraph <= 0) return 0;
        var full = paragraphCount > ClosingParagraphs ? paragraphCount - ClosingParagraphs : paragraphCount - 1;
        return paragraph >= full ? 1 : (double)paragraph / full;
    }

    public void PrepareForLocked() => Show(View.Padlock, active: false);

    protected abstract Task ReadChapter();

    protected override Task PurchaseChapter() => Manager.PurchaseChapter(ChapterId);

    protected void Prepare(TextStoryChapterMetaData chapter, string? name)
    {
        ShowChapter(chapter.Id, name, Manager.Story.EpisodeCost);
        CanBeRead = Manager.Owns(chapter);
        if (IsFinished) PrepareForFinished();
        else if (IsUnlocked) PrepareForInProgress();
        else if (IsNextToBuy) PrepareForPurchase();
        else PrepareForLocked();

        var paragraph = CanBeRead ? Progress.GetTextStoryChapterProgress(ChapterId - 1) : 0;
        View.Progress.Value = ReadFraction(paragraph, chapter.ParagraphCount);
        View.Progress.IsVisible = View.Progress.Value > 0;
    }

    private void PrepareForFinished() => Show(CanBeRead ? View.ReplayButton : View.PurchaseButton, active: false);

    private void PrepareForInProgress() => Show(CanBeRead ? View.ReadButton : View.PurchaseButton, active: true);

    private void PrepareForPurchase() => Show(View.PurchaseButton, active: true);

    private void Show(Control action, bool active)
    {
        Offer(action);
        Emphasise(active);
    }
}
