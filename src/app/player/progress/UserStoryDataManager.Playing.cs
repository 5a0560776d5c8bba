namespace Quillnest.StorySystem;

// What changes during an episode: choices, reputations and the checkpoint.
public sealed partial class UserStoryDataManager
{
    private static readonly PlaceJournal<EpisodePlace, UserStoryData> Checkpoints = new("CheckpointOwner", "CheckpointStory");

    private string lastCheckpoint = UserStoryData.NoCheckpoint;

    /// <summary>The checkpoint that the database holds for the current story, as far as this run knows.</summary>
    private string storedCheckpoint = UserStoryData.NoCheckpoint;

    /// <summary>Stores the choice, counted from 1, that was made on a line of the current episode.</summary>
    public void SaveDialogueSelection(string lineId, int choiceIndex)
    {
        CurrentStoryUserData.SaveUserChoice(ChoiceKey(CurrentEpisodeId, lineId), choiceIndex);
        SaveDialogueSelection(CurrentStoryId, CurrentEpisodeId, lineId, choiceIndex);
    }

    public static void SaveDialogueSelection(string storyId, int episodeId, string lineId, int choiceIndex) =>
        Save(
            StoryPath(storyId),
            new() { ["UserChoices"] = new Fields { [ChoiceKey(episodeId, lineId)] = choiceIndex.ToText() } });

    /// <inheritdoc cref="UserStoryData.UserChoiceForLine"/>
    public int UserChoiceForLine(string lineId) => CurrentStoryUserData.UserChoiceForLine(lineId);

    public void SaveReputationGain(string storyId, int charIndex, int gainedRep)
    {
        var (reputations, character) = (CurrentStoryUserData.Reputations, charIndex.ToText());
        reputations[character] = reputations.GetValueOrDefault(character) + gainedRep;
        SaveReputations(storyId, new() { [character] = reputations[character] }).Forget();
    }

    /// <summary>True when the total is strictly above <paramref name="rep"/>. A character not met yet unlocks nothing.</summary>
    public bool UserHasEnoughReputationForChar(int charIndex, int rep) =>
        current is not null && current.Reputations.TryGetValue(charIndex.ToText(), out var total) && total > rep;

    public void ResetReputations(string storyId)
    {
        if (current is null)
        {
            Log.Error("CurrentStoryUserData or its Reputations is null.");
        }
        else if (current.Reputations.Count == 0)
        {
            Log.Info("No reputations to reset.");
        }
        else
        {
            foreach (var character in current.Reputations.Keys) current.Reputations[character] = 0;
            SaveReputations(storyId, current.Reputations).Forget();
        }
    }

    /// <summary>Keeps the line on the device at once; the database gets it when the reader leaves or pauses.</summary>
    public void CacheLastCheckpoint(string lineId)
    {
        lastCheckpoint = lineId;
        Checkpoints.Keep(Uid, CurrentStoryId, new(CurrentEpisodeId, lineId, storedCheckpoint));
    }

    public string GetLastCheckpoint() => current?.LastCheckpoint ?? UserStoryData.NoCheckpoint;

    /// <summary>Stores the line shown last. Outside the story scene it does nothing.</summary>
    public async Task SaveLastCheckpoint()
    {
        if (Scenes.ActiveIndex != SceneController.Instance.OriginalsSceneIndex) return;
        CurrentStoryUserData.SaveLastCheckPoint(lastCheckpoint);
        Checkpoints.SetAside();
        await StoreCheckpoint(CurrentStoryId, lastCheckpoint);
    }

    public void SaveOutfitLocally(
        string storyId, int outfitIndex, int outfitVariationIndex, bool isEventOutfit,
        Action<CloudServicesManager.ResponseType> onComplete)
    {
        var owned = isEventOutfit ? CurrentStoryUserData.OwnedEventOutfits : CurrentStoryUserData.OwnedCasualOutfits;
        var outfit = outfitIndex.ToText();
        owned[outfit] = [.. (owned.GetValueOrDefault(outfit) ?? []).Union([outfitVariationIndex])];
        onComplete(CloudServicesManager.ResponseType.Success);
    }

    protected override void OnPaused() => SaveLastCheckpoint().Forget();

    protected override void OnQuit() => SaveLastCheckpoint().Forget();

    /// <summary>
    /// Brings to the database the line that a killed run, or a write that did not go through, left on the device for this account
    /// in the story, unless the database has moved on since: to another episode, or to a line that another device stored.
    /// </summary>
    private void RecoverCheckpoint(UserStoryData story)
    {
        if (Checkpoints.Recover(Uid, story.StoryId, story) is not { } place) return;
        story.SaveLastCheckPoint(place.Line);
        StoreCheckpoint(story.StoryId, place.Line).Forget();
    }

    private async Task StoreCheckpoint(string storyId, string line)
    {
        var write = () => Db.Merge(StoryPath(storyId), new() { ["LastCheckpoint"] = line }).Succeeds();
        if (!await Checkpoints.Store(Uid, storyId, write) || current?.StoryId != storyId) return;
        storedCheckpoint = line;

        // A line shown while the write was on its way would otherwise look, after a killed run, older than the database.
        if (Checkpoints.HasCurrent && CurrentStoryId == storyId) CacheLastCheckpoint(lastCheckpoint);
    }

    private static string ChoiceKey(int episodeId, string lineId) => episodeId.ToText() + lineId;

    private static async Task SaveReputations(string storyId, Dictionary<string, int> totals)
    {
        if (!await Db.Merge(StoryPath(storyId), new() { [ReputationsKey] = totals }).Succeeds()) ReportLostConnection();
    }

    private static void ReportLostConnection() =>
        Prompts.Failure("İnternet bağlantısı sağlanamadı.", "Uyarı");
}
