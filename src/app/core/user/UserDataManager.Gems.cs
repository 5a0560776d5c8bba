using Quillnest.Accounts;

namespace Quillnest.Core;

// The gem balance, and keeping its local copy in step with the back end's.
public sealed partial class UserDataManager
{
    private const double BalanceWaitSeconds = 10;
    private const double BalanceRetrySeconds = 5;

    private Routine? balanceRecheck;
    private TaskCompletionSource balanceWaitsAbandoned = new();
    private IDisposable? balanceFollow;
    private (string Uid, int Count)? lastStored;
    private TaskCompletionSource storedBalanceSeen = new();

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

    /// <summary>Counters pulse once for a change, however many ways it is learnt.</summary>
    public void CheckCurrency(int amount)
    {
        if (ZentraGems.Count != amount) ZentraGems.Count = amount;
    }

    /// <summary>
    /// Gives the stored balance as soon as it differs from <paramref name="currentGems"/>, or that count after ten seconds.
    /// The result is always safe to hand to <see cref="CheckCurrency"/>: a wait that a change of user or a purchase has
    /// overtaken gives the local count as it then stands.
    /// </summary>
    public async Task<int> WaitForGemCountChange(int currentGems)
    {
        var (uid, abandoned) = (CurrentUser.Uid, balanceWaitsAbandoned.Task);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(Lifetime);
        var expired = WaitRealtime(BalanceWaitSeconds, stop.Token);
        int? changed = null;
        while (true)
        {
            if (lastStored is { } stored && stored.Uid == uid && stored.Count != currentGems)
            {
                changed = stored.Count;
                break;
            }

            var seen = storedBalanceSeen.Task;
            if (await Task.WhenAny(seen, abandoned, expired) != seen) break;
        }

        stop.Cancel();
        Lifetime.ThrowIfCancellationRequested();
        if (abandoned.IsCompleted) return ZentraGems.Count;

        Log.Info(changed is null ? "Task expired" : $"Stored gems: {changed.Value.ToText()}, local gems: {currentGems.ToText()}");
        AuthenticationManager.Instance.authChangedGemsNotChecked = false;
        return changed ?? currentGems;
    }

    public async Task<bool> CheckUserCurrencyForPurchase(Currency.ZentraCurrencyType currencyType, int price) =>
        await Db.Get(UserPath).OrNull() is { } user && StoredBalance(user, currencyType) >= price;

    /// <returns>Whether the stored balance covers the price; null when it cannot be read.</returns>
    public async Task<bool?> StoredBalanceCovers(int price) =>
        await Db.Get(UserPath).OrNull() is { } user ? (StoredBalance(user) ?? 0) >= price : null;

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
    /// Follows the stored balance of the user who has just become current, for as long as they are, across lost connections.
    /// Opened anew with each user, since a new session of the same account ends the streams of the old one.
    /// </summary>
    private void FollowStoredBalance(string uid)
    {
        balanceFollow?.Dispose();
        lastStored = null;
        balanceFollow = Db.Listen(Paths.User(uid), document =>
        {
            if (currentUser?.Uid != uid || StoredBalance(document) is not { } stored) return;
            lastStored = (uid, stored);
            var seen = storedBalanceSeen;
            storedBalanceSeen = new();
            seen.SetResult();
            CheckCurrency(stored);
        });
    }

    protected override void OnDestroyed() => balanceFollow?.Dispose();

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
