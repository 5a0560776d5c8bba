namespace Quillnest.UIComponents;

/// <summary>A <see cref="GemChip"/> that follows the reader's balance while it is shown, and pulses when that changes.</summary>
public class GemCounter : Component
{
    private Currency? followed;

    public GemCounter() => Content = Chip;

    protected GemChip Chip { get; } = new();

    public void FillCurrencyCounts() => Chip.Show(UserDataManager.Instance.ZentraGems.Count);

    public void UpdateZentraGemCount(int count)
    {
        Chip.Show(count);
        Tweens.Pulse(Chip.Label);
    }

    protected override void OnEnabled()
    {
        UserDataManager.OnLogin += FollowBalance;
        FollowBalance();
    }

    protected override void OnDisabled()
    {
        UserDataManager.OnLogin -= FollowBalance;
        followed?.OnCurrencyCountChange -= UpdateZentraGemCount;
    }

    // The balance object is replaced with the user.
    private void FollowBalance()
    {
        FillCurrencyCounts();
        followed?.OnCurrencyCountChange -= UpdateZentraGemCount;
        followed = UserDataManager.Instance.ZentraGems;
        followed.OnCurrencyCountChange += UpdateZentraGemCount;
    }
}
