namespace Quillnest.LibrarySystem;

// PLACEHOLDER
public sealed partial class StoryDetailsController : Component
{
    public static event Action<string>? OnFavoriteStatusChange;
    public static void AnnounceFavorite(string storyId) => OnFavoriteStatusChange?.Invoke(storyId);
}
