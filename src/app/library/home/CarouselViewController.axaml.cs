/*
 * Shows featured stories on a few fixed cards around currentIdx. The timer, the buttons and the
 * input handlers all move that index through Step, which fades the posters, waits and then refills
 * the cards. While the carousel is out of sight the timer moves only the index and sets
 * movedUnseen, and CatchUp refills the cards once they are about to be seen again.
 */
namespace Quillnest.LibrarySystem;

/// <summary>
/// The featured stories, on three cards that are refilled around a moving position. Hidden while nothing is featured.
/// </summary>
public sealed partial class CarouselViewController : Component, ILibraryCategoryHandler
{
    private const double AdvanceSeconds = 10;
    private const double FadeOutSeconds = 0.25;
    private const int MostDots = 20;

    private readonly List<LibraryItemBaseData> stories = [];
    private readonly LibraryItemController[] carouselItems;
    /// <summary>
    /// Runs on without limit and may turn negative; IndexAt wraps it into the list.
    /// </summary>
    private int currentIdx;
    private bool movedUnseen;

    public CarouselViewController()
    {
        InitializeComponent();
        carouselItems = [.. track.Children.OfType<LibraryItemController>()];
        carouselLeftButton.OnTap(NavigationButtonPressLeft);
        carouselRightButton.OnTap(NavigationButtonPressRight);
    }

    public Panel ContentContainer => track;

    /// <summary>
    /// The list is handed over to be filled, and Show then reads it.
    /// </summary>
    public void InitiateCategory() =>
        BackendManager.Instance.GetFeaturedStories(stories, Show, () => Log.Error("Failed to get featured stories!"));

    public void NavigationButtonPressLeft() => Step(-1);

    public void NavigationButtonPressRight() => Step(1);

    protected override void OnStarted()
    {
        var navigation = NavigationController.Instance;
        // The event is raised before a closing page slides down, so the cards are refilled before
        // they come into view.
        Listen(() => navigation.OnSecondarySceneWillUnload += CatchUp, () => navigation.OnSecondarySceneWillUnload -= CatchUp);
        CarouselSwitch().Forget();
    }

    protected override void OnEnabled() => CatchUp();

    private void Show()
    {
        if (IsDestroyed || stories.Count == 0) return;
        IsVisible = true;
        // With more than 20 stories there are no dots, and the loop that marks the current one has
        // nothing to do.
        if (stories.Count <= MostDots) dots.Children.AddRange(stories.Select(_ => new Border { Classes = { "dot" } }));
        PopulateCategory().Forget();
    }

    private async Task CarouselSwitch()
    {
        while (true)
        {
            await Wait(AdvanceSeconds);

            // Out of sight only the position moves: nobody should pay for covers being decoded behind the page they read.
            if (this.IsInSight()) Step(1);
            else (currentIdx, movedUnseen) = (currentIdx + 1, true);
        }
    }

    private void CatchUp()
    {
        if (movedUnseen) PopulateCategory().Forget();
        movedUnseen = false;
    }

    private void Step(int by)
    {
        // The index moves at once and the cards follow after the fade. After two quick steps both
        // refills read the newest index.
        currentIdx += by;
        PopulateCarousel().Forget();
    }

    private async Task PopulateCarousel()
    {
        PostersFadeOutAndIn();
        // The covers are swapped when the fade-out is over, so the change is not seen.
        await Wait(FadeOutSeconds);
        await PopulateCategory();
    }

    private void PostersFadeOutAndIn()
    {
        foreach (var card in carouselItems) card.PosterFadeOutAndIn().Forget();
    }

    private async Task PopulateCategory()
    {
        if (stories.Count == 0) return;
        foreach (var (index, dot) in dots.Children.Index()) dot.Classes.Set("current", index == IndexAt(0));
        foreach (var (place, card) in carouselItems.Index())
        {
            // Places 0, 1 and 2 show offsets -1, 0 and 1, so the second card holds the current
            // story. With a single story every card shows it.
            card.SetLibraryItemData(stories[IndexAt(place - 1)]);
            SetPoster(card);
            // One card a frame spreads the work of filling them.
            await NextFrame();
        }
    }

    private static void SetPoster(LibraryItemController card) => card.LoadCover();

    /// <summary>
    /// The remainder keeps the sign in C#, hence the second step: with 5 stories, index 0 and
    /// offset -1, -1 % 5 is -1, plus 5 gives 4, the last story.
    /// </summary>
    private int IndexAt(int offset) => (((currentIdx + offset) % stories.Count) + stories.Count) % stories.Count;
}
