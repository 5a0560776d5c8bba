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
        FillCurrencyCounts();
        followed = UserDataManager.Instance.ZentraGems;
        followed.OnCurrencyCountChange += UpdateZentraGemCount;
    }

    protected override void OnDisabled() => followed?.OnCurrencyCountChange -= UpdateZentraGemCount;
}
