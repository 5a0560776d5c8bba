/*
 * Fills a StoryRow with stories of the type "text"; it sets no FailureMessage, so the row logs
 * nothing when its query fails.
 */
using Quillnest.LibrarySystem;

namespace __Game.Scripts.LibrarySystem;

/// <summary>The home's row of text stories.</summary>
public sealed class TextStoryCategoryController() : StoryRow("Kitaplar")
{
    public override void ShowAllStories() => Library?.OpenStoryListByContentType(StoryListController.ListContentType.TextStory);

    protected override Query Filter(Query stories) => stories.Where("type", "text");
}
