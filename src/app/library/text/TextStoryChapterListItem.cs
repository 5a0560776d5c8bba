/*
 * Shows whichever chapter it is handed and passes a tap to the list, not straight to the manager.
 */
namespace Quillnest.LibrarySystem;

/// <summary>A recycled row of the reader's chapter list.</summary>
public sealed class TextStoryChapterListItem(TextStoryManager manager, TextStoryChapterList list) : TextChapterRow(manager)
{
    public void PrepareListItem(TextStoryChapterMetaData chapter)
    {
        Prepare(chapter, chapter.ChapterTitle);
        var isCurrent = ChapterId == Manager.CurrentChapter;
        View.Card.Classes.Set("current", isCurrent);
        // Prepare has already set the emphasis by state, so this must follow it.
        if (isCurrent) Emphasise(active: true);
    }

    protected override Task ReadChapter() => list.ReadChapter(ChapterId);
}
