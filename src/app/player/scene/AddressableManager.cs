namespace Quillnest.StorySystem;

/// <summary>Carries the story to play from its details page into the story scene.</summary>
public sealed class AddressableManager : Manager<AddressableManager>
{
    private StoryData? story;

    public StoryData CurrentStoryData => story ?? throw new InvalidOperationException("No story has been handed over.");

    /// <param name="storyData">The story, with its episodes and the characters and backgrounds of the one to play.</param>
    /// <param name="episodeId">Not kept here: <see cref="UserStoryDataManager"/> holds the chosen episode.</param>
    public void SetCurrentStoryAndEpisode(StoryData storyData, int episodeId) => story = storyData;
}
