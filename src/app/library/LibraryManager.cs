namespace Quillnest.LibrarySystem;

/// <summary>
/// Remembers the story whose page or reader is open. The story scene still reads it after the library has gone.
/// </summary>
public sealed class LibraryManager : Singleton<LibraryManager>
{
    /// <summary>While it is set, a card opens no second details page.</summary>
    public bool libraryItemDetailsOpen;

    /// <summary>A placeholder until a card has opened a page.</summary>
    public LibraryItemBaseData ViewedLibraryItemBaseData { get; set; } = new();

    public void SetViewedLibraryItem(LibraryItemBaseData item) => ViewedLibraryItemBaseData = item;

    protected override void OnStarted() => Scenes.Find<LibraryController>()?.InitiateCategoryScrollViews();
}
