namespace Quillnest.LibrarySystem;

/// <summary>Holds a sliding tab bar whose buttons open their content themselves, and gives them their click.</summary>
public sealed class StoryListFilterController : ContentController
{
    public override void EnableTab(int tabIndex) => SoundController.Click();
}
