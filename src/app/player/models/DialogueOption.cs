namespace Quillnest.Models;

/// <summary>One choice of a line, or one of its reactions to an earlier choice.</summary>
public sealed class DialogueOption
{
    public DialogueOption(
        string? text, string? nextLineId, string? cost, int referenceChoice, int unlockReputationChar, int unlockReputation)
    {
        Text = text?.Trim();
        NextLineId = nextLineId;
        ReferenceChoice = referenceChoice;
        UnlockReputationChar = unlockReputationChar;
        UnlockReputation = unlockReputation;
        if (!string.IsNullOrEmpty(cost)) ParseCurrencyType(cost);
    }

    public DialogueOption(
        string? text, string? nextLineId, string? cost, int reputationCharacter, int reputation,
        int referenceChoice, int unlockReputationChar, int unlockReputation)
        : this(text, nextLineId, cost, referenceChoice, unlockReputationChar, unlockReputation)
    {
        ReputationCharacter = reputationCharacter;
        Reputation = reputation;
    }

    public string? Text { get; }

    /// <summary>The number, from 1, of the earlier choice that this reaction answers.</summary>
    public int ReferenceChoice { get; }

    /// <summary>The character whose reputation must be above <see cref="UnlockReputation"/>; 0 for no lock.</summary>
    public int UnlockReputationChar { get; }

    public int UnlockReputation { get; }
    public string? NextLineId { get; }
    public Currency.ZentraCurrencyType CostType { get; set; }
    public int CostAmount { get; set; }
    public int ReputationCharacter { get; }
    public int Reputation { get; }
    public bool IsPurchased { get; set; }

    // A cost is one currency letter and the amount, as in "G50". Gems are the only currency.
    private void ParseCurrencyType(string cost)
    {
        CostType = Currency.ZentraCurrencyType.ZentraGems;
        CostAmount = FieldValue.ToIntOrZero(cost[1..]);
    }
}
