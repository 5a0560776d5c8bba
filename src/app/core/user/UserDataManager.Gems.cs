using Quillnest.Accounts;

namespace Quillnest.Core;

// The gem balance, and keeping its local copy in step with the back end's.
public sealed partial class UserDataManager
{
    private const double BalanceWaitSeconds = 10;
    private const double BalanceRetrySeconds = 5;

    private Routine? balanceRecheck;
    private TaskCompletionSource balanceWaitsAbandoned = new();

    /// <summary>The local copy of the balance. It is replaced with the user; see <see cref="OnLogin"/>.</summary>
    public Currency ZentraGems => CurrentUser.UserCurrencies.First(c => c.CurrencyType == Currency.ZentraCurrencyType.ZentraGems);

    /// <summary>The balance in a user document, or null when it holds none.</summary>
    public static int? StoredBalance(
        Snapshot userDocument, Currency.ZentraCurrencyType kind = Currency.ZentraCurrencyType.ZentraGems) =>
        userDocument.Fields.GetValueOrDefault("UserCurrencies") is Fields balances
        && balances.TryGetValue(kind.ToString(), out var count)
            ? FieldValue.ToIntOrZero(count)
            : null;

    /// <summary>Mirrors a purchase that the back end has already charged.</summary>
    public void SpendCurrency(int price) => ZentraGems.SpendCurrency(price);

    public void CheckCurrency(int amount) => ZentraGems.Count = amount;

    /// <summary>
    /// Gives the stored balance as soon as it differs from <paramref name="currentGems"/>, or that count after ten seconds.
    /// The result is always safe to hand to <see cref="CheckCurrency"/>: a wait that a change of user or a purchase has
    /// overtaken gives the local count as it then stands.
    /// </summary>
    public async Task<int> WaitForGemCountChange(int currentGems)
    {
        Log.Info("Listening!");
        var changed = new TaskCompletionSource<int>();
        var abandoned = balanceWaitsAbandoned.Task;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(Lifetime);
        using (Db.Listen(UserPath, OnSnapshot))
        {
            await Task.WhenAny(changed.Task, abandoned, WaitRealtime(BalanceWaitSeconds, stop.Token));
        }

        stop.Cancel();
        Lifetime.ThrowIfCancellationRequested();
        if (abandoned.IsCompleted) return ZentraGems.Count;

        Log.Info(changed.Task.IsCompleted ? "Task completed" : "Task expired");
        AuthenticationManager.Instance.authChangedGemsNotChecked = false;
        return changed.Task.IsCompleted ? await changed.Task : currentGems;

        void OnSnapshot(Snapshot document)
        {
            if (StoredBalance(document) is not { } stored) return;
            Log.Info($"Snapshot Gems: {stored}");
            Log.Info($"Local Gems: {currentGems}");
            if (stored != currentGems) changed.TrySetResult(stored);
        }
    }

    public async Task<bool> CheckUserCurrencyForPurchase(Currency.ZentraCurrencyType currencyType, int price) =>
        await Db.Get(UserPath).OrNull() is { } user && StoredBalance(user, currencyType) >= price;

    public Task<bool> CheckCurrencyCountForPurchase(DialogueOption optionData) =>
        CheckUserCurrencyForPurchase(optionData.CostType, optionData.CostAmount);

    /// <summary>
    /// Takes the stored balance as soon as it can be read. The app cannot work it out: a request that seemed to fail may have
    /// been charged, and then its repetition is free.
    /// </summary>
    internal void RecheckBalance()
    {
        balanceRecheck?.Stop();
        balanceRecheck = StartRoutine(async routine =>
        {
            Snapshot? user;
            while ((user = await Db.Get(UserPath).OrNull()) is null) await WaitRealtime(BalanceRetrySeconds, routine);
            routine.ThrowIfCancellationRequested();
            if (StoredBalance(user) is { } stored && stored != ZentraGems.Count) CheckCurrency(stored);
            AbandonBalanceWaits();
        });
    }

    /// <summary>
    /// For whoever is about to change the local balance, which a running wait would change a second time or put back.
    /// </summary>
    internal void AbandonBalanceWaits()
    {
        balanceRecheck?.Stop();
        var running = balanceWaitsAbandoned;
        balanceWaitsAbandoned = new();
        running.SetResult();
    }
}
