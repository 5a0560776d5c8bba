namespace Quillnest.Models;

/// <summary>One balance of the premium currency.</summary>
public sealed class Currency(Currency.ZentraCurrencyType currencyType, int count = 0)
{
    /// <summary>A member's name is the balance's key in the user document.</summary>
    public enum ZentraCurrencyType
    {
        ZentraGems,
    }

    public Currency(string currencyName, int count = 0)
        : this(Enum.GetValues<ZentraCurrencyType>().FirstOrDefault(kind => kind.ToString() == currencyName), count)
    {
    }

    /// <summary>Raised whenever <see cref="Count"/> is set, also to the value it had.</summary>
    public event Action<int>? OnCurrencyCountChange;

    public ZentraCurrencyType CurrencyType { get; } = currencyType;

    public int Count
    {
        get;
        set
        {
            field = value;
            OnCurrencyCountChange?.Invoke(value);
        }
    } = count;

    /// <returns>The new count, or -1 when the balance does not cover the amount.</returns>
    public int SpendCurrency(int amount) => Count < amount ? -1 : Count -= amount;

    public int UpdateCurrency(int amount) => Count = amount;
}
