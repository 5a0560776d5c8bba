namespace Quillnest.LibrarySystem;

// Where in the chapter the reader is, and what its end leads to.
public sealed partial class TextStoryViewController
{
    private int? placedParagraph;
    private bool endReached;

    /// <summary>The label of the end's buy button; null while the end offers nothing.</summary>
    private string? purchaseLabel;

    private void ConfigureCollectionView()
    {
        UpdateLayout();
        collectionView.Clear();
        collectionView.TotalCount = paragraphs.Count;
        collectionView.Refill(Progress.GetTextStoryChapterProgress(manager.CurrentChapter - 1));

        // Near the end the list fills upwards, which would leave its top paragraph as the one placed last.
        collectionView.Refresh();
        LeaveEnd();
        FollowScroll();
    }

    private void FillCell(TextStoryViewCell cell, int index) => (cell.Text, placedParagraph) = (paragraphs[index], index);

    private void FollowScroll()
    {
        if (IsDestroyed || !chapterListButton.IsEnabled) return;
        var (offset, left) = (collectionView.Offset, collectionView.MaxOffset - collectionView.Offset);

        // The rest of the length is an estimate, but this little is left only once the last line is really in view.
        var atEnd = left < ending.Height;
        if (atEnd) placedParagraph = endReached ? null : Math.Max(0, paragraphs.Count - 1);

        // Springing back from a pull brings paragraphs in at the far edge, which the reader has not gone to.
        if (placedParagraph is { } placed && offset >= 0)
        {
            ReadingJournal.UpdateTextStoryProgressLocal(Progress, placed, manager.CurrentChapter - 1);
        }

        placedParagraph = null;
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
