namespace Quillnest.ForumSystem;

/// <summary>A screen with post cells, which open its dialogs.</summary>
public interface IPostScreen
{
    PostPanels Panels { get; }
}
