/*
 * Opens the row when the current user has a last read story, then fetches that story's document
 * and puts it on the one fixed card. If that fails, the card is hidden but the row stays open.
 */
namespace Quillnest.LibrarySystem;

/// <summary>The row with the story that the reader opened last. It stays closed while there is none.</summary>
public sealed partial class ContinueReadingWidgetController : Component, ILibraryCategoryHandler
{
    public ContinueReadingWidgetController() => InitializeComponent();

    public Panel ContentContainer => layout;

    public void InitiateCategory()
    {
        // A null or an empty id leaves the row closed.
        if (UserDataManager.Instance.CurrentUser.LastReadStoryID is not { Length: > 0 } storyId) return;
        OpenContinueReadingWidget();
        GetLastReadStoryData(storyId).Forget();
    }

    private void OpenContinueReadingWidget() => IsVisible = true;

    private async Task GetLastReadStoryData(string storyId)
    {
        // A failed request becomes null, and the document must exist and yield exactly one story;
        // anything else ends in the log line below.
        if (await WhileAlive(CloudServicesManager.Db.Get(Paths.Story(storyId)).OrNull()) is { Exists: true } document
            && BackendManager.ToStories([document]) is [var story])
        {
            SetWidgetData(story);
            return;
        }

        Log.Error("Last read story data could not be fetched.");
        libraryItem.IsVisible = false;
    }

    private void SetWidgetData(LibraryItemBaseData story) => libraryItem.SetLibraryItemData(story);
}
