/*
 * Serves as a screen or a pop-up, depending on isPopUp, which decides on the close button, the
 * style class and the slide at the start. ClickClose slides the panel away and then has
 * NavigationController unload the pop-up's scene.
 */
namespace Quillnest.Shell;

/// <summary>The balance, and how gems are earned and spent: a main-menu screen, or a pop-up that slides over a story.</summary>
public sealed partial class StoreController : Component
{
    private const double SlideSeconds = 0.75;

    private readonly bool isPopUp;
    private bool closing;

    public StoreController()
        : this(isPopUp: false)
    {
    }

    public StoreController(bool isPopUp)
    {
        InitializeComponent();
        closeButton.IsVisible = this.isPopUp = isPopUp;
        Classes.Set("popup", isPopUp);
        closeButton.OnTap(ClickClose);
        adsFact.Text = AdLimitsConfig.DailyAds > 0
            ? "Sonuna kadar izlediğin her reklam elmas kazandırır. "
                + $"Günde en çok {AdLimitsConfig.DailyAds.ToText()} reklam izleyebilirsin."
            : "Şu anda izlenebilecek reklam yok.";
        if (GameManager.Instance.testBuild) page.Children.Add(new AdvertisementIdController());
    }

    /// <summary>
    /// The main-menu screen does not count as open.
    /// </summary>
    public static bool StoreOpen => Stage.Current.FindChildren<StoreController>().Any(store => store.isPopUp);

    public async Task ClickClose()
    {
        if (closing) return;
        // Stays set, so further taps during the 0.75-second slide cannot unload the scene twice.
        closing = true;
        SoundController.Click();
        await SlidePanelDown();
        NavigationController.Instance.UnloadStorePopUpScene();
    }

    public void SlidePanelUp() => Tweens.SlideUp(panel, SlideSeconds);

    public async Task SlidePanelDown()
    {
        // Announced before the slide, so listeners can react while the panel is still moving.
        NavigationController.Instance.InvokeOnSecondarySceneWillUnload();
        await Tweens.SlideDown(panel, SlideSeconds);
    }

    protected override void OnStarted()
    {
        if (isPopUp) SlidePanelUp();
    }
}
