/*
 * Fills a StoryRow with stories whose tags contain exactly "Macera", and opens the full list with
 * the same tag.
 */
using Quillnest.LibrarySystem;

namespace __Game.Scripts.LibrarySystem;

/// <summary>The home's row of adventure stories.</summary>
public sealed class AdventureCategoryController() : StoryRow("Maceraya Atıl")
{
    protected override string FailureMessage => "Error while getting adventure stories";

    public override void ShowAllStories() => LibraryController.OpenStoryListByTag("Macera");

    protected override Query Filter(Query stories) => stories.WhereContains("tags", "Macera");
}
