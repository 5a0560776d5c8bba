namespace Quillnest.Accounts;

/// <summary>A kind of story that a reader can name as a favourite. Stored by name.</summary>
public enum Category
{
    Scifi,
    Adventure,
    Romantic,
    Youth,
    Horror,
    Drama,
}
