/*
 * Sets the current episode going when the scene starts, and looks up the story's characters and
 * backgrounds by id for the stage. OnStarted reports the view, lets StartEpisode choose the first
 * line and set music and lines running, then adds the story to those read. Story and episode id
 * are read once, at construction, so both must be in place before this object is created.
 */
using Quillnest.LibrarySystem;

namespace Quillnest.StorySystem;

/// <summary>Starts the episode that the details page has prepared, and tells the stage what the story holds.</summary>
public sealed class ScenarioManager : Singleton<ScenarioManager>
{
    private readonly int currentEpisodeId = UserStoryDataManager.Instance.CurrentEpisodeId;

    public StoryData CurrentStoryData { get; } = AddressableManager.Instance.CurrentStoryData;

    /// <summary>Null when the story has no such episode, which ends like a scenario that cannot be had.</summary>
    public ChapterData? CurrentChapterData => CurrentStoryData.FindChapter(currentEpisodeId);

    /// <summary>
    /// The dictionary is keyed by the id's text, hence the conversion; an id that the story lacks
    /// gives null.
    /// </summary>
    public Character? FindCharacter(int id) => CurrentStoryData.Characters.GetValueOrDefault(id.ToText());

    public Background? FindBackground(int id) => CurrentStoryData.Backgrounds.GetValueOrDefault(id.ToText());

    protected override void OnStarted()
    {
        var story = CurrentStoryData;
        AnalyticsManager.SendAFContentViewEvent(
            story.StoryId, story.Title, nameof(LibraryItemBaseData.LibraryItemType.interactive),
            story.Tags?.FirstOrDefault() ?? "");
        StartEpisode(story.StoryId);
        BackendManager.Instance.AddStoryToReadStories(story.StoryId);
    }

    private void StartEpisode(string storyId)
    {
        // Goes first because Initialize is started without being awaited, and the line to begin
        // with must be known by then.
        SetStartingLineId();
        SoundController.Instance.PlayLoopMusic();
        LineController.Instance.Initialize().Forget();
        AnalyticsManager.Instance.SendStartNewEpisodeEvent(storyId, currentEpisodeId);
        if (currentEpisodeId == 1) AudienceManager.Instance.SubscribeToStory(storyId);
        BackendManager.IncrementViewCount(storyId);
    }

    private void SetStartingLineId()
    {
        // A stored line id is resumed as it stands; the no-checkpoint mark or an empty text means
        // the chapter's first line, or null when the chapter is missing.
        var checkpoint = UserStoryDataManager.Instance.GetLastCheckpoint();
        LineController.Instance.NextLineId =
            checkpoint is UserStoryData.NoCheckpoint or "" ? CurrentChapterData?.FirstLineId : checkpoint;
    }
}
