/*
 * Fills a StoryRow with stories of the type "interactive" and puts one locked card between them
 * and the show-all card.
 */
using Quillnest.LibrarySystem;

namespace __Game.Scripts.LibrarySystem;

/// <summary>The home's row of interactive stories.</summary>
public sealed class InteractiveVisualStoryCategoryController() : StoryRow("İnteraktif Hikayeler")
{
    protected override string FailureMessage => "Failed to get interactive visual stories!";

    protected override IEnumerable<Control> LockedItems => [new LockedCard()];

    /// <summary>
    /// The list is opened through the parent LibraryController; outside of one, the tap does
    /// nothing.
    /// </summary>
    public override void ShowAllStories() =>
        Library?.OpenStoryListByContentType(StoryListController.ListContentType.InteractiveVisualStory);

    protected override Query Filter(Query stories) => stories.Where("type", "interactive");
}
