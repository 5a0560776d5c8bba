namespace Quillnest.Models;

/// <summary>Episode progress in the form in which it can be kept on the device.</summary>
public sealed record EpisodeDataTemp
{
    public string? Id { get; set; }
    public bool IsCompleted { get; set; }
    public bool IsStarted { get; set; }
    public Dictionary<string, int> PlayedChoices { get; set; } = [];
    public Dictionary<string, List<int>> PurchasedOptions { get; set; } = [];
    public Dictionary<string, int> UserReputations { get; set; } = [];
}
