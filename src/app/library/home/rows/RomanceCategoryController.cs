/*
 * Fills a StoryRow with stories whose tags contain exactly "Romantik", and opens the full list
 * with the same tag.
 */
using Quillnest.LibrarySystem;

namespace __Game.Scripts.LibrarySystem;

/// <summary>The home's row of romance stories.</summary>
public sealed class RomanceCategoryController() : StoryRow("Aşk Hikayeleri")
{
    protected override string FailureMessage => "Error while getting romance stories";

    public override void ShowAllStories() => LibraryController.OpenStoryListByTag("Romantik");

    protected override Query Filter(Query stories) => stories.WhereContains("tags", "Romantik");
}
