/*
 * Processing starts as false, and SetViewedContent ignores what it is given.
 */
namespace Quillnest.ForumSystem;

// PLACEHOLDER
public sealed partial class ForumManager : Manager<ForumManager>
{
    public bool Processing { get; private set; }
    public void SetViewedContent(string contentId, string contentName) { }
}
