namespace Quillnest.LibrarySystem;

// Where in the chapter the reader is, and what its end leads to.
public sealed partial class TextStoryViewController
{
    /// <summary>The place last put in the journal for the chapter on screen; null until its first.</summary>
    private int? journalledParagraph;

    private bool endReached;

    /// <summary>The label of the end's buy button; null while the end offers nothing.</summary>
    private string? purchaseLabel;

    private void ConfigureCollectionView()
    {
        UpdateLayout();
        collectionView.Clear();
        collectionView.TotalCount = paragraphs.Count;
        collectionView.Refill(Progress.GetTextStoryChapterProgress(manager.CurrentChapter - 1));
        journalledParagraph = null;
        LeaveEnd();
        FollowScroll();
    }

    private void FillCell(TextStoryViewCell cell, int index) => cell.Text = paragraphs[index];

    private void FollowScroll()
    {
        if (IsDestroyed || !chapterListButton.IsEnabled) return;
        var (offset, left) = (collectionView.Offset, collectionView.MaxOffset - collectionView.Offset);

        // The rest of the length is an estimate, but this little is left only once the last line is really in view.
        var atEnd = left < ending.Height;

        // The place is the top-most paragraph with text in view, read in part or not, and the chapter opens with it at the
        // top: opening and closing keep it, and nothing below it is passed over. Once the end is in view the chapter is
        // read to its end.
        var place = atEnd ? Math.Max(0, paragraphs.Count - 1) : collectionView.FirstIndexShowing(TextStoryViewCell.Spacing);
        if (place != journalledParagraph)
        {
            journalledParagraph = place;
            ReadingJournal.UpdateTextStoryProgressLocal(Progress, place, manager.CurrentChapter - 1);
        }

        progressBar.Value = collectionView.NormalizedPosition;
        (opening.IsVisible, opening.LocalY) = (offset < opening.Height, offset);
        (ending.IsVisible, ending.LocalY) = (atEnd, -left);

        if (!atEnd) LeaveEnd();
        else if (!endReached) EndOfChapterCheck().Forget();
    }

    private void LeaveEnd()
    {
        (endReached, purchaseLabel) = (false, null);
        nextChapter.Withdraw();
    }

    private async Task EndOfChapterCheck()
    {
        endReached = true;
        var current = manager.CurrentChapter;
        var unlocks = current == Progress.LastUnlockedChapter && Progress.LastPurchasedChapter < Story.ChapterMetaDataList.Count;
        if (unlocks) FlushJournal();
        if (manager.FindChapter(current + 1) is null) return;
        if (unlocks && !await WhileAlive(manager.UnlockNextChapterAsync(current))) return;
        if (!endReached || manager.CurrentChapter != current) return;

        var next = (current + 1).ToText();
        purchaseLabel = unlocks ? $"{next}. Bölümü Satın Al" : $"{next}. Bölümü Satın Al:";
        EnableNextChapterButtons();
    }

    private void EnableNextChapterButtons()
    {
        if (purchaseLabel is null || manager.FindChapter(manager.CurrentChapter + 1) is not { } next) return;
        if (manager.Owns(next)) nextChapter.OfferReading("Sonraki Bölüm", () => ReadNextChapter(next));
        else nextChapter.OfferPurchase(purchaseLabel, Story.EpisodeCost, () => manager.PurchaseChapter(next.Id));
    }

    private Task ReadNextChapter(TextStoryChapterMetaData next) => loading.IsVisible ? Task.CompletedTask : PrepareView(next);

    private void HandleChapterPurchase(int chapterId) => EnableNextChapterButtons();
}
