namespace Quillnest.StorySystem;

// What changes during an episode: choices, reputations and the checkpoint.
public sealed partial class UserStoryDataManager
{
    private static readonly PlaceJournal<EpisodePlace, UserStoryData> Checkpoints = new("CheckpointOwner", "CheckpointStory");

    private string lastCheckpoint = UserStoryData.NoCheckpoint;

    /// <summary>The checkpoints that the database may hold for the current story, as far as this run knows.</summary>
    private MayBeStored<string> storedCheckpoints = MayBeStored<string>.Held(UserStoryData.NoCheckpoint);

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
        Checkpoints.Keep(Uid, CurrentStoryId, new(CurrentEpisodeId, lineId, storedCheckpoints));
    }

    public string GetLastCheckpoint() => current?.LastCheckpoint ?? UserStoryData.NoCheckpoint;

    /// <summary>
    /// Stores the line shown last, while the database holds what it was reached from. Outside the story scene it does nothing,
    /// and so does a reader who played no line further than the database holds.
    /// </summary>
    public async Task SaveLastCheckpoint()
    {
        if (Scenes.ActiveIndex != SceneController.Instance.OriginalsSceneIndex) return;
        CurrentStoryUserData.SaveLastCheckPoint(lastCheckpoint);
        Checkpoints.SetAside();
        var storyId = CurrentStoryId;
        if (storedCheckpoints.IsSurely(lastCheckpoint)) Checkpoints.Drop(Uid, storyId);
        else await Stored(storyId, Checkpoints.Store(Uid, storyId, () => FetchUserStoryData(storyId), WriteCheckpoint));
    }

    /// <summary>
    /// Takes the checkpoint as the database holds it now, since another device may have played on while the page was open.
    /// Without an answer, the episode opens where the page last knew, as a downloaded one can be played offline.
    /// </summary>
    /// <returns>False when the story has gone on meanwhile to another episode, or was begun elsewhere.</returns>
    public async Task<bool> TakeStoredCheckpoint(string storyId)
    {
        UserStoryData fresh;
        try
        {
            await StoreEndingsOf(storyId);
            fresh = await FetchUserStoryData(storyId);
        }
        catch (Exception error) when (error is CloudException or FormatException)
        {
            Log.Warning($"Could not read the checkpoint in {storyId} again: {error.Message}");
            return true;
        }

        if (current?.StoryId != storyId) return true;
        if ((fresh.LastPlayedEpisode, fresh.IsStarted) != (current.LastPlayedEpisode, current.IsStarted)) return false;
        storedCheckpoints = MayBeStored<string>.Held(fresh.LastCheckpoint);
        current.SaveLastCheckPoint(fresh.LastCheckpoint);
        BringCheckpoint(current).Forget();
        return true;
    }

    public bool HasLeftCheckpoints() => Checkpoints.Left(Uid).Count > 0;

    /// <summary>
    /// Brings to the database each line that a killed run, or a write that did not go through, left on the device for this
    /// account, as opening the story's page does.
    /// </summary>
    /// <returns>Whether none is left.</returns>
    public async Task<bool> SendLeftCheckpoints()
    {
        var uid = Uid;
        foreach (var storyId in Checkpoints.Left(uid))
        {
            var story = await FetchUserStoryData(storyId);
            if (uid != Uid || !await BringCheckpoint(story)) return false;
        }

        return true;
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
    /// <returns>Whether nothing is left to send.</returns>
    private Task<bool> BringCheckpoint(UserStoryData story)
    {
        var storyId = story.StoryId;
        if (Checkpoints.Recover(Uid, storyId, story) is not { } place) return Task.FromResult(true);
        story.SaveLastCheckPoint(place.Line);
        return Stored(storyId, Checkpoints.Store(Uid, storyId, () => FetchUserStoryData(storyId), WriteCheckpoint));
    }

    private Task<bool> WriteCheckpoint(EpisodePlace place, UserStoryData stored)
    {
        var (storyId, line) = (stored.StoryId, place.Line);
        if (current?.StoryId == storyId) storedCheckpoints = storedCheckpoints.Sent(line);
        return Answered(Db.Merge(StoryPath(storyId), new() { ["LastCheckpoint"] = line }).Succeeds());

        async Task<bool> Answered(Task<bool> write)
        {
            if (!await write) return false;
            if (current?.StoryId == storyId) storedCheckpoints = MayBeStored<string>.Held(line);
            return true;
        }
    }

    private async Task<bool> Stored(string storyId, Task<bool> storing)
    {
        if (!await storing) return false;

        // A line shown while the write was on its way would otherwise look, after a killed run, older than the database.
        if (Checkpoints.HasCurrent && CurrentStoryId == storyId) CacheLastCheckpoint(lastCheckpoint);
        return true;
    }

    private static string ChoiceKey(int episodeId, string lineId) => episodeId.ToText() + lineId;

    private static async Task SaveReputations(string storyId, Dictionary<string, int> totals)
    {
        if (!await Db.Merge(StoryPath(storyId), new() { [ReputationsKey] = totals }).Succeeds()) ReportLostConnection();
    }

    private static void ReportLostConnection() =>
        Prompts.Failure("İnternet bağlantısı sağlanamadı.", "Uyarı");
}
