/*
 * Gives both ways into the list as tasks already completed, loading nothing.
 */
namespace Quillnest.LibrarySystem;

// PLACEHOLDER
public sealed partial class StoryListController : Component
{
    public Task Initialize(ListContentType contentType) => Task.CompletedTask;
    public Task Initialize(string tag) => Task.CompletedTask;
}
