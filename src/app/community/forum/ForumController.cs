/*
 * Sets a batch size of ten posts; OpenPostDetails does nothing.
 */
namespace Quillnest.ForumSystem;

// PLACEHOLDER
public sealed partial class ForumController : Singleton<ForumController>
{
    public const int FetchPostBatchSize = 10;

    public void OpenPostDetails(ForumPostData post) { }
}
