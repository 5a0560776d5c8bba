namespace Quillnest.Models;

/// <summary>The reader's library as a whole. It has no stored fields so far.</summary>
public sealed class UserLibraryData()
{
    public UserLibraryData(IReadOnlyDictionary<string, object?> fields) : this()
    {
    }
}
