/*
 * Credits and debits gems on the user document, and adds a record for options bought. Rewards,
 * plain changes, spending and cover purchases all end in ChangeBalance, which merges an increment
 * and then brings the local count in line with the stored one. A debit is a negated price.
 * PurchaseUnlockable is the entry that checks first whether the balance covers the price; callers
 * of the other debits must have done so themselves.
 */
using Quillnest.Protocol;
using CurrencyType = Quillnest.Models.Currency.ZentraCurrencyType;
using UnlockableType = Quillnest.Models.CreatorUnlockables.CreatorUnlockableType;

namespace Quillnest.Core;

/// <summary>
/// Writes the changes of the gem balance that the app makes itself. Stories and choices are bought from the back end.
/// </summary>
public sealed class TransactionManager : Manager<TransactionManager>
{
    /// <summary>Told of a cancelled transaction.</summary>
    public Action<CloudServicesManager.ResponseType>? OnComplete { get; set; }

    private static Database Db => CloudServicesManager.Db;

    private static UserDataManager Users => UserDataManager.Instance;

    /// <returns>Whether the gems were credited.</returns>
    public Task<bool> AddReward(AdManager.Reward lastReward) =>
        ChangeBalance(Enum.Parse<CurrencyType>(lastReward.NewRewardType.ToString()), lastReward.RewardAmount, []);

    public Task<bool> ChangeGems(int gemsToAdd) => ChangeBalance(CurrencyType.ZentraGems, gemsToAdd, []);

    public async Task<bool> PurchaseUnlockable(
        string unlockableId, int price, UnlockableType unlockableType, CurrencyType currencyType,
        Action? success, Action? failure)
    {
        var affordable = await Users.CheckUserCurrencyForPurchase(currencyType, price);
        // Without enough gems the && skips the write, so the two flags together let ReportPurchase
        // tell a shortage from a write that failed.
        var bought = affordable && await AddUnlockableToUser(unlockableId, price, unlockableType, currencyType);
        ReportPurchase(affordable, bought);
        (bought ? success : failure)?.Invoke();
        return bought;
    }

    public async Task<bool> AddUnlockableToUser(string unlockableId, int price, UnlockableType type, CurrencyType currencyType)
    {
        var covers = new Fields { ["DiaryCovers"] = new Fields { [unlockableId] = Clock.Now } };
        if (!await ChangeBalance(currencyType, -price, new() { ["Inventory"] = new Fields { ["CreatorUnlockables"] = covers } }))
        {
            return false;
        }

        // Only after the write, so that a failed purchase leaves no cover in the local inventory.
        Users.AddDiaryCoverToInventory(unlockableId);
        return true;
    }

    public Task<bool> SpendCurrency(string unlockableId, int price, CurrencyType currencyType) =>
        ChangeBalance(currencyType, -price, []);

    /// <summary>
    /// Leaves the balance as it is. The caller can wait for the record but is not told whether it
    /// was added.
    /// </summary>
    public Task RecordOptionPurchase(int spendingAmount, CurrencyType spendingType) => Db.Add("Transactions", new()
    {
        ["UserId"] = Users.CurrentUser.Uid,
        ["TransactionType"] = "Spending",
        ["AcquiredItem"] = "Option",
        ["PurchaseCurrency"] = spendingType,
        ["TotalAmount"] = spendingAmount,
        ["TransactionDate"] = Clock.Now,
    }).Succeeds();

    /// <summary>
    /// Raises the local count alone; nothing is written to the database here.
    /// </summary>
    public void PurchaseDiamonds(int purchasedAmount) => Users.ZentraGems.Count += purchasedAmount;

    public void CancelTransaction() => OnComplete?.Invoke(CloudServicesManager.ResponseType.Fail);

    // An increment, because the local count may be behind a purchase or another credit that is still on its way.
    private static async Task<bool> ChangeBalance(CurrencyType kind, int amount, Fields writtenWithIt)
    {
        // Taken before the first await: if another account signs in meanwhile, the comparison
        // below keeps this balance off it.
        var path = Users.UserPath;
        Users.AbandonBalanceWaits();
        // Joins the caller's fields in a single merge, so a cover and its debit go together. A
        // price of 30 arrives here as -30.
        writtenWithIt["UserCurrencies"] = new Fields { [kind.ToString()] = new Increment(amount) };
        if (!await Db.Merge(path, writtenWithIt).Succeeds())
        {
            Users.RecheckBalance();
            return false;
        }

        // The write has gone through by now, so a read that gives null still returns true. The
        // count is then estimated, 50 with -30 giving 20, and a recheck is requested.
        var stored = await Db.Get(path).OrNull() is { } user ? UserDataManager.StoredBalance(user, kind) : null;
        if (Users.UserPath == path) Users.CheckCurrency(stored ?? Users.ZentraGems.Count + amount);
        if (stored is null) Users.RecheckBalance();
        return true;
    }

    private static void ReportPurchase(bool affordable, bool bought)
    {
        if (bought) Prompts.Success("Tebrikler! Yeni günlük kapağın kütüphanene eklendi.");
        else if (affordable) Prompts.Failure("Satın alma işlemi başarısız oldu. Lütfen tekrar dene.");
        else Prompts.NotEnoughGems(NavigationController.Instance.LoadStoreScene);
    }
}
