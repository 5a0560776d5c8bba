/*
 * Shows one chapter on the story's page, preparing itself once created; the page calls
 * PrepareChapter again after a purchase.
 */
namespace Quillnest.LibrarySystem;

/// <summary>A chapter's row on the story's page.</summary>
public sealed class TextStoryChapterController(TextStoryManager manager, TextStoryChapterMetaData chapter)
    : TextChapterRow(manager)
{
    public void PrepareChapter()
    {
        Prepare(chapter, string.IsNullOrEmpty(chapter.ChapterTitle) ? $"{chapter.Id.ToText()}. Bölüm" : chapter.ChapterTitle);
        // Comes after Prepare, because IsFinished goes by the row's ChapterId.
        View.NewBadge.IsVisible = !IsFinished && IsNew(chapter.PublishedAt);
    }

    protected override void OnCreated() => PrepareChapter();

    protected override Task ReadChapter() => Manager.ReadChapter(ChapterId);
}
