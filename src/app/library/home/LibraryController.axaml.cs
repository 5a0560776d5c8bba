using __Game.Scripts.LibrarySystem;

namespace Quillnest.LibrarySystem;

/// <summary>The library's home: a page of rows, and the way to the full story lists.</summary>
public sealed partial class LibraryController : Component
{
    public LibraryController() => InitializeComponent();

    public void InitiateCategoryScrollViews()
    {
        AddRow(new CarouselViewController());
        AddRow(new ContinueReadingWidgetController());
        AddRow(new InteractiveVisualStoryCategoryController());
        AddRow(new TextStoryCategoryController());
        AddRow(new AdventureCategoryController());
        AddRow(new RomanceCategoryController());
    }

    public void DestroyCategoryScrollViews() => contentContainer.Children.Clear();

    public void OpenStoryListByContentType(StoryListController.ListContentType contentType) =>
        NavigationController.Instance.LoadStoryListView(contentType);

    public static void OpenStoryListByTag(string tag)
    {
        // The chip may be on a story's page, which would hide the list.
        NavigationController.Instance.UnloadSecondaryScene();
        LibraryManager.Instance.libraryItemDetailsOpen = false;
        NavigationController.Instance.LoadStoryListView(tag);
    }

    protected override void OnStarted()
    {
        this.SkipDrawingUnderSecondaryScenes();
        NewsController.OpenOnce(this);
    }

    private void AddRow<T>(T row) where T : Component, ILibraryCategoryHandler
    {
        contentContainer.Children.Add(row);
        row.InitiateCategory();
    }
}
