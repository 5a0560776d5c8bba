/*
 * Keeps the gem counter in step with the user's balance and fits the bar's buttons to the menu
 * scene being loaded. The bar follows one Currency at a time: its change event starts a pulse, and
 * the number is read afresh from UserDataManager. Navigation's OnSceneLoad drives the button
 * layout, while the base class fades the whole bar around secondary scenes.
 */
using SceneType = Quillnest.Shell.NavigationController.MainMenuSceneType;

namespace Quillnest.Shell;

/// <summary>The top bar: the logo, the gem counter, the ad button and the bell.</summary>
public sealed partial class MainMenuTopMenuController : MenuBar
{
    private const double BellLockSeconds = 1.5;

    private Currency? followed;
    private bool openingNotifications;

    public MainMenuTopMenuController()
    {
        InitializeComponent();
        qnLogo.OnTap(LoadLibraryMenu);
        currencyParent.OnTap(ClickGem);
        notificationButton.AddHandler(Button.ClickEvent, (_, _) => OpenNotifications().Forget());
    }

    public static void ClickGem()
    {
        SoundController.Click();
        NavigationController.Instance.LoadStoreScene();
    }

    public static void LoadLibraryMenu() => NavigationController.Instance.LoadLibraryScene();

    public async Task OpenNotifications()
    {
        // The flag drops further taps for 1.5 seconds after the first. It covers the floating bell
        // too, since that calls this same method, so the two cannot open the screen twice in quick
        // succession.
        if (openingNotifications) return;
        openingNotifications = true;
        SoundController.Click();
        NavigationController.Instance.LoadNotificationsScene();
        await WaitRealtime(BellLockSeconds);
        openingNotifications = false;
    }

    /// <summary>Follows the balance of the user who is current now.</summary>
    public void Reload() => Follow(UserDataManager.Instance.ZentraGems);

    /// <summary>Looks for a stored balance that differs from the one loaded, after a change of account.</summary>
    public async Task CheckAndUpdateZentraGemCount()
    {
        if (followed is not { } balance) return;
        var before = balance.Count;
        // An unchanged count means there is nothing to show: with 120 before, a result of 120 ends
        // here, while 150 refills the label and pulses it.
        if (await WhileAlive(CheckZentraGemCount(before)) == before) return;
        FillCurrencyCounts();
        Tweens.Pulse(gems.Label);
    }

    public async Task<int> CheckZentraGemCount(int currentGems)
    {
        var stored = await UserDataManager.Instance.WaitForGemCountChange(currentGems);
        UserDataManager.Instance.CheckCurrency(stored);
        return stored;
    }

    public void ChangeButtonLayout(SceneType sceneType)
    {
        // Scene types without a case, such as ForumFeed, leave the buttons as the previous scene
        // set them.
        switch (sceneType)
        {
            case SceneType.Library: EnableLibraryButtonLayout(); break;
            case SceneType.Forum: EnableForumButtonLayout(); break;
            case SceneType.Store: EnableStoreButtonLayout(); break;
            case SceneType.Profile: EnableProfileButtonLayout(); break;
        }
    }

    protected override void OnCreated()
    {
        FillCurrencyCounts();
        Listen(Reload, () => Follow(null));
        Listen(() => UserDataManager.OnLogin += UpdateCurrencies, () => UserDataManager.OnLogin -= UpdateCurrencies);
    }

    protected override void OnStarted()
    {
        var navigation = NavigationController.Instance;
        Listen(() => navigation.OnSceneLoad += ChangeButtonLayout, () => navigation.OnSceneLoad -= ChangeButtonLayout);
        // The base method subscribes Close and Open to the secondary-scene events; without this
        // call the bar would not fade behind such a scene.
        base.OnStarted();
        if (followed is not null) CheckZentraGemCount(followed.Count).Forget();
    }

    private void Follow(Currency? balance)
    {
        // The old balance is let go first, so that it can no longer pulse the counter once another
        // is followed. Passing null only detaches.
        followed?.OnCurrencyCountChange -= UpdateZentraGemCount;
        followed = balance;
        followed?.OnCurrencyCountChange += UpdateZentraGemCount;
    }

    // The account may change during the pulse, so the number is read at its peak.
    private void UpdateZentraGemCount(int currencyCount) => Tweens.Pulse(gems.Label, atPeak: FillCurrencyCounts);

    /// <summary>
    /// Refills the number without a pulse and leaves the followed balance as it is; Reload is what
    /// switches that.
    /// </summary>
    private void UpdateCurrencies() => FillCurrencyCounts();

    private void FillCurrencyCounts() => gems.Show(UserDataManager.Instance.ZentraGems.Count);

    private void EnableLibraryButtonLayout() => ShowButtons(gemsAndAd: true, bell: true);

    private void EnableForumButtonLayout() => ShowButtons(gemsAndAd: false, bell: true);

    private void EnableStoreButtonLayout() => ShowButtons(gemsAndAd: true, bell: true);

    private void EnableProfileButtonLayout() => ShowButtons(gemsAndAd: false, bell: false);

    /// <summary>
    /// FloatingButtonsController binds its places to the inverse of these two buttons' visibility,
    /// so hiding one here uncovers its floating twin. On Profile both are hidden and both twins
    /// show; on Forum the floating layout hides its own ad button as well.
    /// </summary>
    private void ShowButtons(bool gemsAndAd, bool bell) =>
        (currencyParent.IsVisible, adButton.IsVisible, notificationButton.IsVisible) = (gemsAndAd, gemsAndAd, bell);
}
