namespace Quillnest.Models;

/// <summary>The reader's progress in one episode.</summary>
public sealed class UserEpisodeData
{
    /// <summary>An episode that has no document yet.</summary>
    public UserEpisodeData(int episodeId, IReadOnlyDictionary<string, int> userReputations)
    {
        EpisodeId = episodeId;
        StartingReputations = new(userReputations);
        CurrentDailyOutfit = CurrentDailyOutfitVariation = CurrentEventOutfit = CurrentEventOutfitVariation = "0";
    }

    /// <param name="fields">The episode's document.</param>
    /// <param name="episodeId">The id to take when the document names none, as one that only a purchase has written.</param>
    public UserEpisodeData(IReadOnlyDictionary<string, object?> fields, int episodeId = 0)
    {
        EpisodeId = fields.Int("EpisodeId", episodeId);
        PurchasedOptions = fields.MapOfIntLists("PurchasedOptions");
        PurchasedOptions.Remove("FirstLine");
        StartingReputations = fields.MapOf("UserReputations", FieldValue.ToInt);
        CurrentDailyOutfit = fields.Text("CurrentDefaultOutfit");
        CurrentDailyOutfitVariation = fields.Text("CurrentDefaultOutfitVariation");
        CurrentEventOutfit = fields.Text("CurrentEventOutfit");
        CurrentEventOutfitVariation = fields.Text("CurrentEventOutfitVariation");
        IsStarted = fields.Flag("IsStarted");
        IsCompleted = fields.Flag("IsCompleted");
    }

    public int EpisodeId { get; }

    /// <summary>The bought options of each line, by their index from 0.</summary>
    public Dictionary<string, List<int>> PurchasedOptions { get; } = [];

    /// <summary>The reputations as they stood when the episode began; a reset goes back to them.</summary>
    public Dictionary<string, int> StartingReputations { get; set; }

    public string? CurrentDailyOutfit { get; }
    public string? CurrentDailyOutfitVariation { get; }
    public string? CurrentEventOutfit { get; }
    public string? CurrentEventOutfitVariation { get; }
    public bool IsStarted { get; private set; }
    public bool IsCompleted { get; private set; }

    public bool IsOptionPurchased(string lineId, int optionIndex) =>
        PurchasedOptions.TryGetValue(lineId, out var bought) && bought.Contains(optionIndex);

    /// <summary>Mirrors a purchase that the back end has recorded.</summary>
    public void MarkOptionPurchased(string lineId, int optionIndex)
    {
        if (!PurchasedOptions.TryGetValue(lineId, out var bought)) PurchasedOptions[lineId] = bought = [];
        if (!bought.Contains(optionIndex)) bought.Add(optionIndex);
    }

    public void MarkEpisodeStarted() => IsStarted = true;

    public void FinishEpisode() => IsCompleted = true;
}
