namespace Quillnest.LibrarySystem;

/// <summary>A shelf of the home: the first ten published stories of some kind, and a way to all of them.</summary>
public abstract partial class StoryRow : Component, ILibraryCategoryHandler
{
    private const int StoryCount = 10;
    private const int CoversAtRest = 4;
    private const double CardPitch = 420;

    private int coversLoaded;

    protected StoryRow(string title)
    {
        InitializeComponent();
        titleLabel.Text = title;
        showAllStoriesButton.OnTap(ShowAllStories);
        scrollRect.Scrolled += LoadCovers;
    }

    public Panel ContentContainer => cards;

    public Func<LibraryItemController> LibraryItemTemplate => () => new PosterCard();

    public Button ShowAllStoriesButton => showAllStoriesButton;

    protected LibraryController? Library => this.FindParent<LibraryController>();

    /// <summary>What the log says when the query fails, if anything.</summary>
    protected virtual string? FailureMessage => null;

    /// <summary>The cards that follow the stories.</summary>
    protected virtual IEnumerable<Control> LockedItems => [];

    public void InitiateCategory() => Load().Forget();

    public abstract void ShowAllStories();

    protected abstract Query Filter(Query stories);

    private async Task Load()
    {
        var request = Filter(BackendManager.PublishedStories)
            .OrderBy("priority").OrderBy("viewCount", descending: true).Limit(StoryCount).Get();
        var stories = await WhileAlive(request.OrNull());
        (skeleton.IsVisible, failure.IsVisible) = (false, stories is null);
        if (stories is not null) await Populate(BackendManager.ToStories(stories));
        else if (FailureMessage is { } message) Log.Error(message);
    }

    // One card a frame keeps the page responsive while all rows fill.
    private async Task Populate(List<LibraryItemBaseData> stories)
    {
        foreach (var story in stories)
        {
            var card = LibraryItemTemplate();
            card.SetLibraryItemData(story);
            cards.Children.Add(card);
            LoadCovers();
            await NextFrame();
        }

        var showAll = new ShowAllCard();
        showAll.OnTap(ShowAllStories);
        cards.Children.AddRange([.. LockedItems, showAll]);
    }

    // Most rows are never moved, so a cover is loaded only shortly before it comes into sight.
    private void LoadCovers()
    {
        var wanted = cards.Children.OfType<LibraryItemController>().Take(CoversAtRest + (int)(scrollRect.Offset / CardPitch));
        foreach (var card in wanted.Skip(coversLoaded))
        {
            card.LoadCover();
            coversLoaded++;
        }
    }
}
