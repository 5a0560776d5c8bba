namespace Quillnest.LibrarySystem;

/// <summary>One row of the home.</summary>
public interface ILibraryCategoryHandler
{
    /// <summary>The panel that holds the row's cards.</summary>
    Panel ContentContainer { get; }

    /// <summary>Makes a card for one story; null for a row whose cards are fixed.</summary>
    Func<LibraryItemController>? LibraryItemTemplate => null;

    /// <summary>Null for a row that has no full list.</summary>
    Button? ShowAllStoriesButton => null;

    /// <summary>Loads the row's stories and fills it.</summary>
    void InitiateCategory();

    void ShowAllStories()
    {
    }
}
